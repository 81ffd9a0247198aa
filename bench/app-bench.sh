#!/usr/bin/env bash
# Whole-program figures of the shipped build (README, "Shipping": dotnet publish src/AddonCourier -c
# Release -r linux-x64) under a virtual display, with demo ads that fill at once (latencies 0), each
# against the bare SDL3 window (bench/BareSdl, published the same way) of the same run. Runs alternate
# ours and the bare window; each figure is the median of the per-run ratios, with their spread.
#   startup  first frame (ratio to the bare window's, goal < 1.3) and the policy screen taking
#            touches on a first run (goal < 1.15 s; the ads manager's own wait is 1 s)
#   tour     peak resident memory over --tour (every screen, both languages) against the bare
#            window's peak (goal < 1.4)
#   slide    the longest frame from the first press on (main-thread CPU, --print-frame-stats) while
#            the main menu slides in and out (goal < 8 ms in every run), against the bare window's
#            longest frame
#   idle     CPU on the settled main menu (goal < 2% of one core)
#   soak     resident memory every 10 s over SOAK_SECONDS (600) of screen changes with interstitials
#            that close by themselves, against the bare window's peak (goal < 1.4 throughout, flat
#            from the first minute); one run
#   copy     the install's copy of a 200 MB addon against File.Copy (BenchmarkDotNet, bench/AddonCourier.Bench)
# Usage: bench/app-bench.sh [startup|tour|slide|idle|soak|copy|quick|all]   (quick: startup, tour, slide, idle)
# RUNS (11) runs of each figure; APP_DIR / BARE_DIR reuse published builds instead of publishing.
set -euo pipefail
script=$(readlink -f "$0")
cd "$(dirname "$script")/.."

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" bash "$script" "$@"
fi

what=${1:-quick}
runs=${RUNS:-11}
soak_seconds=${SOAK_SECONDS:-600}
out=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$out"' EXIT
tck=$(getconf CLK_TCK)
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg); $runs alternating runs of each figure"

publish() { # project dir
  rm -rf "$2"
  if ! dotnet publish "$1" -c Release -r linux-x64 -o "$2" >"$out/publish.log" 2>&1; then
    tail -20 "$out/publish.log" >&2
    exit 1
  fi
}
app_dir=${APP_DIR:-$out/app}
bare_dir=${BARE_DIR:-$out/bare}
if [ "$what" != copy ]; then
  [ -n "${APP_DIR:-}" ] || publish src/AddonCourier "$app_dir"
  [ -n "${BARE_DIR:-}" ] || publish bench/BareSdl "$bare_dir"
  # The README's size of the linux-x64 folder.
  awk -v f="$(du -sb "$app_dir" | cut -f1)" -v e="$(stat -c %s "$app_dir/AddonCourier")" 'BEGIN {
    printf "shipped build (linux-x64): %.0f MB in all, the executable %.0f MB\n", f / 1e6, e / 1e6 }'
fi

offline=(--set connectivityHost=http://127.0.0.1:9/)
fast_ads=(--set demoAds.interstitial.latency=0 --set demoAds.interstitial.fill=1
          --set demoAds.banner.latency=0 --set demoAds.rewarded.latency=0 --set demoAds.native.latency=0)
bare=("$bare_dir/BareSdl")

# Each run of ours gets fresh folders, so it starts as a first run (the policy screen shows).
# It execs, so "ours NAME ... &" leaves the program's own pid in $!; run it in ( ) otherwise.
ours() { # run-name args...
  local run=$1; shift
  local home="$out/home-$run"
  rm -rf "$home"; mkdir -p "$home"
  ADDONCOURIER_DATA_DIR="$home/data" ADDONCOURIER_CONFIG_DIR="$home/config" ADDONCOURIER_DOWNLOADS_DIR="$home/downloads" \
    exec "$app_dir/AddonCourier" --ui-dump "$home/ui.json" "$@"
}

ms_of() { grep -o "$2 after [0-9]*" "$1" | grep -o '[0-9]*$' | head -1; }
wait_for() { # file pattern seconds
  local i
  for i in $(seq $(( $3 * 20 ))); do grep -q "$2" "$1" 2>/dev/null && return 0; sleep 0.05; done
  echo "timed out waiting for \"$2\" in $1" >&2; return 1
}
ticks_of() { awk '{print $14 + $15}' "/proc/$1/stat"; }
kb_of() { awk -v k="$2:" '$1 == k {print $2}' "/proc/$1/status"; }

# Median and spread (lowest to highest) of a column of numbers.
stats() { sort -g | awk '{a[NR] = $1} END {printf "%.2f (%.2f to %.2f, %d runs)", (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2), a[1], a[NR], NR}'; }
med() { sort -g | awk '{a[NR] = $1} END {print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2)}'; }
verdict() { awk -v v="$1" -v g="$2" 'BEGIN {print (v < g ? "ok" : "MISSED")}'; }
maxof() { sort -g | tail -1; }

# The bare window's peak resident size, shown and settled for 2 s.
bare_peak_kb() { # [drawing]
  # The yardstick shows one cleared frame; "drawing" also has it draw a rectangle for 60 frames,
  # which under Xvfb is what makes the software renderer compile its first shaders.
  local args=(--idle) ready='first frame after'
  [ "${1:-}" = drawing ] && args=(--frames 60 --idle) ready='longest frame'
  "${bare[@]}" "${args[@]}" >/dev/null 2>"$out/bare-peak.err" &
  local pid=$! kb
  wait_for "$out/bare-peak.err" "$ready" 10
  sleep 2
  kb=$(kb_of "$pid" VmHWM)
  kill "$pid"; wait "$pid" 2>/dev/null || true
  echo "$kb"
}

# Where to click the node whose path ends in /NAME, once the dump shows it can take a click (10 s
# at most): its centre when that is touchable; else, when its screen takes touches and the ad banner
# covers only its lower part, the middle of what shows above the banner.
centre() { # dump name
  local i
  for i in $(seq 200); do
    if python3 - "$1" "$2" 2>/dev/null <<'EOF'
import json, sys
nodes = json.load(open(sys.argv[1]))["nodes"]
named = [n for n in nodes if n["path"].endswith("/" + sys.argv[2]) and n["alpha"] > 0.99]
hit = [n for n in named if n["touchable"]]
if hit:
    x, y, w, h = hit[0]["rect"]
    print(int(x + w / 2), int(y + h / 2))
    sys.exit(0)
touchable = {n["path"] for n in nodes if n["touchable"]}
banner = [n["rect"][1] for n in nodes if n["path"] == "DemoAds/Banner"]
for n in named:
    x, y, w, h = n["rect"]
    screen = "/".join(n["path"].split("/")[:3])
    if screen in touchable and banner and y + 6 < banner[0] < y + h:
        print(int(x + w / 2), int((y + banner[0]) / 2))
        sys.exit(0)
sys.exit(1)
EOF
    then return 0; fi
    sleep 0.05
  done
  echo "\"$2\" never became touchable" >&2; return 1
}
# SDL sets no _NET_WM_PID here, so the window is found by its title (one of ours runs at a time).
window_of() { local i w; for i in $(seq 100); do w=$(xdotool search --name "^AddonCourier$" 2>/dev/null | head -1 || true); [ -n "$w" ] && { echo "$w"; return 0; }; sleep 0.1; done; echo "no window for $1" >&2; return 1; }
click() { # window dump name
  local x y
  read -r x y < <(centre "$2" "$3")
  xdotool mousemove --window "$1" "$x" "$y" click 1
}

startup() {
  (ours warm "${offline[@]}" "${fast_ads[@]}" --frames 1 >/dev/null 2>&1) || true   # warm the disk cache
  "${bare[@]}" >/dev/null 2>&1 || true
  : >"$out/ff.txt"; : >"$out/policy.txt"; : >"$out/ratio.txt"; : >"$out/pratio.txt"; : >"$out/bare.txt"
  local k pid ff policy b
  for k in $(seq "$runs"); do
    ours "s$k" "${offline[@]}" "${fast_ads[@]}" --print-first-frame --print-milestones >/dev/null 2>"$out/err" &
    pid=$!
    wait_for "$out/err" 'policy screen ready after' 20
    kill "$pid"; wait "$pid" 2>/dev/null || true
    ff=$(ms_of "$out/err" 'first frame'); policy=$(ms_of "$out/err" 'policy screen ready')
    "${bare[@]}" >/dev/null 2>"$out/err"; b=$(ms_of "$out/err" 'first frame')
    echo "$ff" >>"$out/ff.txt"; echo "$policy" >>"$out/policy.txt"; echo "$b" >>"$out/bare.txt"
    awk -v o="$ff" -v b="$b" 'BEGIN {print o / b}' >>"$out/ratio.txt"
    awk -v o="$policy" -v b="$b" 'BEGIN {print o / b}' >>"$out/pratio.txt"
  done
  local r p
  r=$(med <"$out/ratio.txt"); p=$(med <"$out/policy.txt")
  echo "first frame, ours / bare window, pair by pair: $(stats <"$out/ratio.txt") (goal < 1.3) $(verdict "$r" 1.3)"
  echo "  ours $(stats <"$out/ff.txt") ms, bare window $(stats <"$out/bare.txt") ms"
  echo "policy screen taking touches, first run: $(stats <"$out/policy.txt") ms (goal < 1150) $(verdict "$p" 1150)"
  echo "  as a multiple of the bare window's first frame of the same run: $(stats <"$out/pratio.txt")"
}

tour() {
  : >"$out/tour-ratio.txt"; : >"$out/tour-ours.txt"; : >"$out/tour-bare.txt"; : >"$out/tour-drawing.txt"; : >"$out/tour-drawing-ratio.txt"
  local k kb b d
  for k in $(seq "$runs"); do
    rm -rf "$out/tour" "$out/home-t"; mkdir -p "$out/home-t"
    # GNU time reports the peak resident size (kB) of the program it ran.
    ADDONCOURIER_DATA_DIR="$out/home-t/data" ADDONCOURIER_CONFIG_DIR="$out/home-t/config" ADDONCOURIER_DOWNLOADS_DIR="$out/home-t/downloads" \
      /usr/bin/time -f "%M" -o "$out/tour-kb" "$app_dir/AddonCourier" "${offline[@]}" "${fast_ads[@]}" --tour "$out/tour" >/dev/null 2>&1
    kb=$(tail -1 "$out/tour-kb"); b=$(bare_peak_kb); d=$(bare_peak_kb drawing)
    echo "$kb" | awk '{print $1 / 1024}' >>"$out/tour-ours.txt"; echo "$b" | awk '{print $1 / 1024}' >>"$out/tour-bare.txt"
    echo "$d" | awk '{print $1 / 1024}' >>"$out/tour-drawing.txt"
    awk -v o="$kb" -v b="$b" 'BEGIN {print o / b}' >>"$out/tour-ratio.txt"
    awk -v o="$kb" -v b="$d" 'BEGIN {print o / b}' >>"$out/tour-drawing-ratio.txt"
  done
  local r
  r=$(med <"$out/tour-ratio.txt")
  echo "peak resident memory over --tour, ours / bare window's peak: $(stats <"$out/tour-ratio.txt") (goal < 1.4) $(verdict "$r" 1.4)"
  echo "  ours $(stats <"$out/tour-ours.txt") MiB, bare window $(stats <"$out/tour-bare.txt") MiB"
  echo "  against the bare window drawing a rectangle ($(stats <"$out/tour-drawing.txt") MiB): $(stats <"$out/tour-drawing-ratio.txt")"
}

slide() {
  : >"$out/slide-ms.txt"; : >"$out/slide-bare.txt"; : >"$out/slide-ratio.txt"
  local k pid win dump m b n
  for k in $(seq "$runs"); do
    dump="$out/home-slide$k/ui.json"
    ours "slide$k" "${offline[@]}" "${fast_ads[@]}" --print-milestones --print-frame-stats >/dev/null 2>"$out/slide.err" &
    pid=$!
    wait_for "$out/slide.err" 'policy screen ready after' 20
    win=$(window_of "$pid")
    sleep 0.5
    click "$win" "$dump" okBtn                    # the menu slides in for the first time
    for n in 1 2 3; do                            # and out and in again, three times
      click "$win" "$dump" descriptionBtn
      click "$win" "$dump" closeButton
    done
    centre "$dump" descriptionBtn >/dev/null
    sleep 1
    kill "$pid"; wait "$pid" 2>/dev/null || true
    m=$(awk '/^frame stats from the first input/ {for (i = 1; i <= NF; i++) if ($i == "max") m = $(i + 1)} END {print m + 0}' "$out/slide.err")
    [ "$k" -eq 1 ] && grep '^longest frames' "$out/slide.err" | sed 's/^/  first run: /'
    "${bare[@]}" --frames 300 >/dev/null 2>"$out/bare-frames.err"
    b=$(grep -o 'longest frame [0-9.]*' "$out/bare-frames.err" | grep -o '[0-9.]*$')
    echo "$m" >>"$out/slide-ms.txt"; echo "$b" >>"$out/slide-bare.txt"
    awk -v o="$m" -v b="$b" 'BEGIN {print o / b}' >>"$out/slide-ratio.txt"
  done
  local worst
  worst=$(maxof <"$out/slide-ms.txt")
  echo "longest frame from the first press on (main-thread CPU): $(stats <"$out/slide-ms.txt") ms (goal < 8 in every run: worst $worst) $(verdict "$worst" 8)"
  echo "  bare window's longest frame (clear, one rectangle, present) $(stats <"$out/slide-bare.txt") ms; ours / bare $(stats <"$out/slide-ratio.txt")"
}

idle() {
  local pid win a b seconds=8
  ours idle "${offline[@]}" "${fast_ads[@]}" --print-milestones >/dev/null 2>"$out/idle.err" &
  pid=$!
  wait_for "$out/idle.err" 'policy screen ready after' 20
  win=$(window_of "$pid")
  click "$win" "$out/home-idle/ui.json" okBtn
  centre "$out/home-idle/ui.json" descriptionBtn >/dev/null   # the menu has slid in
  sleep 2
  a=$(ticks_of "$pid"); sleep "$seconds"; b=$(ticks_of "$pid")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  "${bare[@]}" --idle >/dev/null 2>"$out/bare-idle.err" &
  pid=$!
  wait_for "$out/bare-idle.err" 'first frame after' 10
  sleep 2
  local ba bb
  ba=$(ticks_of "$pid"); sleep "$seconds"; bb=$(ticks_of "$pid")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  awk -v t=$((b - a)) -v bt=$((bb - ba)) -v s="$seconds" -v tck="$tck" 'BEGIN {
    c = t * 100 / (s * tck); bc = bt * 100 / (s * tck)
    printf "idle CPU on the settled main menu over %d s: ours %.2f%% of one core, bare window %.2f%% (goal < 2%%) %s\n", s, c, bc, (c < 2 ? "ok" : "MISSED")
  }'
}

soak() {
  # Interstitials show only while the connectivity check succeeds, so this run has a loopback endpoint.
  mkdir -p "$out/www"; echo ok >"$out/www/index.html"
  local port
  port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
  python3 -m http.server "$port" --bind 127.0.0.1 --directory "$out/www" >/dev/null 2>&1 &
  local server=$!
  sleep 0.5
  local bkb
  bkb=$(bare_peak_kb)
  local pid win dump="$out/home-soak/ui.json" rss="$out/rss.txt" cycles=0
  ours soak --set "connectivityHost=http://127.0.0.1:$port/" "${fast_ads[@]}" --set demoAds.autoCloseSeconds=0.5 \
    --print-milestones >"$out/soak.log" 2>"$out/soak.err" &
  pid=$!
  wait_for "$out/soak.err" 'policy screen ready after' 20
  win=$(window_of "$pid")
  click "$win" "$dump" okBtn
  centre "$dump" descriptionBtn >/dev/null
  : >"$rss"
  local start=$SECONDS next=$SECONDS
  while (( SECONDS - start < soak_seconds )); do
    if (( SECONDS >= next )); then echo "$(( SECONDS - start )) $(kb_of "$pid" VmRSS)" >>"$rss"; next=$(( next + 10 )); fi
    click "$win" "$dump" descriptionBtn; click "$win" "$dump" closeButton
    click "$win" "$dump" manualBtn;      click "$win" "$dump" closeButton
    click "$win" "$dump" languageBtn;    click "$win" "$dump" closeButton
    click "$win" "$dump" privacyBtn;     click "$win" "$dump" closeButton   # after the first run it has only its close button
    centre "$dump" descriptionBtn >/dev/null
    cycles=$(( cycles + 1 ))
  done
  echo "$(( SECONDS - start )) $(kb_of "$pid" VmRSS)" >>"$rss"
  local hwm ads
  hwm=$(kb_of "$pid" VmHWM)
  kill "$pid"; wait "$pid" 2>/dev/null || true
  kill "$server"; wait "$server" 2>/dev/null || true
  ads=$(grep -c "^SHOW$" "$out/soak.log" || true)
  cp "$rss" "${SOAK_RSS_FILE:-/dev/null}" 2>/dev/null || true
  awk -v h="$hwm" -v bh="$bkb" -v cycles="$cycles" -v ads="$ads" '{t[NR] = $1; r[NR] = $2} END {
    worst = 0; after = 0; for (i = 1; i <= NR; i++) { if (r[i] > worst) worst = r[i]; if (t[i] >= 60 && !after) after = i }
    if (!after) after = NR
    grow = (r[NR] - r[after]) / r[after] * 100; mr = worst / bh
    printf "soak: %d s, %d cycles of description, manual, language and policy, %d interstitials shown\n", t[NR], cycles, ads
    printf "resident memory over the soak, ours / bare window peak (%.1f MiB): at %d s %.2f, at %d s %.2f, at the end %.2f, highest %.2f (goal < 1.4 throughout) %s\n", bh / 1024, t[1], r[1] / bh, t[after], r[after] / bh, r[NR] / bh, mr, (mr < 1.4 ? "ok" : "MISSED")
    printf "  from the first minute on: %.1f MiB to %.1f MiB, %+.1f%% (goal: flat) %s; peak (VmHWM) %.1f MiB\n", r[after] / 1024, r[NR] / 1024, grow, (grow < 2 && grow > -50 ? "ok" : "MISSED"), h / 1024
  }' "$rss"
}

copy() {
  local log="$out/copy.log"
  dotnet run -c Release --project bench/AddonCourier.Bench -- --filter '*AddonCopyBenchmark*' --join >"$log" 2>&1 || { tail -20 "$log" >&2; return 1; }
  # BenchmarkDotNet's summary table: the install's Ratio (its time over File.Copy's, the baseline).
  awk -F'|' '$2 ~ /Method/ {for (i = 1; i <= NF; i++) {h = $i; gsub(/ /, "", h); if (h == "Ratio") col = i}}
    col && $2 ~ /InstallCopy/ {r = $col; gsub(/ /, "", r)} END {
    if (r == "") { print "install copy: no ratio found in the BenchmarkDotNet summary"; exit 1 }
    printf "install copy of a 200 MB addon, speed against File.Copy (its time / ours): %.2f (goal >= 0.95) %s\n", 1 / r, (1 / r >= 0.95 ? "ok" : "MISSED") }' "$log"
}

case "$what" in
  startup) startup ;;
  tour) tour ;;
  slide) slide ;;
  idle) idle ;;
  soak) soak ;;
  copy) copy ;;
  quick) startup; tour; slide; idle ;;
  all) startup; tour; slide; idle; soak; copy ;;
  *) echo "usage: $0 [startup|tour|slide|idle|soak|copy|quick|all]" >&2; exit 2 ;;
esac
