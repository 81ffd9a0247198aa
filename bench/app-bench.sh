#!/usr/bin/env bash
# Whole-program figures of the real program (src/AddonCourier, no --demo) under a virtual display,
# with demo ads that fill at once, each against the bare SDL3 program (bench/BareSdl) of the same run:
#   startup  start-up to the first frame (ratio to bare, goal < 1.5) and to the policy screen taking
#            touches (goal < 1.4 s, of which 1 s is the ads manager's own wait), with the split
#   idle     CPU on the settled main menu after clicking through the policy (goal < 2% of one core)
#   slide    the longest frame's thread CPU time while the main menu slides (goal < 8 ms)
#   soak     ten minutes of screen changes with interstitials that close by themselves: VmRSS every
#            10 s, VmHWM at the end against the bare program (ratio, goal < 1.3, and no growth)
# Usage: bench/app-bench.sh [startup|idle|slide|soak|all]   (default: all but soak)
# SOAK_SECONDS (600), RUNS (11); APP_DIR / BARE_DIR reuse published builds instead of publishing.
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
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"

publish() { # project dir
  if ! dotnet publish "$1" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$2" >"$out/publish.log" 2>&1; then
    echo "ReadyToRun publish failed, using a plain Release build" >&2
    tail -5 "$out/publish.log" >&2
    dotnet publish "$1" -c Release -o "$2" >"$out/publish.log" 2>&1
  fi
}
app_dir=${APP_DIR:-$out/app}
bare_dir=${BARE_DIR:-$out/bare}
[ -n "${APP_DIR:-}" ] || publish src/AddonCourier "$app_dir"
[ -n "${BARE_DIR:-}" ] || publish bench/BareSdl "$bare_dir"

offline=(--set connectivityHost=http://127.0.0.1:9/)
fast_ads=(--set demoAds.interstitial.latency=0 --set demoAds.interstitial.fill=1
          --set demoAds.banner.latency=0 --set demoAds.rewarded.latency=0 --set demoAds.native.latency=0)
bare=("$bare_dir/BareSdl")

# Each run of ours gets fresh folders, so it starts as a first run (the policy screen shows).
# It execs, so "ours NAME ... &" leaves the program's own pid in $!; run it in ( ) otherwise.
ours() { # run-name args...
  local run=$1; shift
  local home="$out/home-$run"
  mkdir -p "$home"
  ADDONCOURIER_DATA_DIR="$home/data" ADDONCOURIER_CONFIG_DIR="$home/config" ADDONCOURIER_DOWNLOADS_DIR="$home/downloads" \
    exec "$app_dir/AddonCourier" --ui-dump "$home/ui.json" "$@"
}

ms_of() { grep -o "$2 after [0-9]*" "$1" | grep -o '[0-9]*$' | head -1; }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
wait_for() { # file pattern seconds
  local i
  for i in $(seq $(( $3 * 20 ))); do grep -q "$2" "$1" 2>/dev/null && return 0; sleep 0.05; done
  echo "timed out waiting for \"$2\" in $1" >&2; return 1
}
ticks_of() { awk '{print $14 + $15}' "/proc/$1/stat"; }
kb_of() { awk -v k="$2:" '$1 == k {print $2}' "/proc/$1/status"; }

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
  : >"$out/ff.txt"; : >"$out/bare.txt"; : >"$out/keys.txt"; : >"$out/ready.txt"; : >"$out/policy.txt"
  local k pid
  for k in $(seq "$runs"); do
    ours "s$k" "${offline[@]}" "${fast_ads[@]}" --print-first-frame --print-milestones >/dev/null 2>"$out/err" &
    pid=$!
    wait_for "$out/err" 'policy screen ready after' 20
    kill "$pid"; wait "$pid" 2>/dev/null || true
    ms_of "$out/err" 'first frame' >>"$out/ff.txt"
    ms_of "$out/err" 'ad keys ready' >>"$out/keys.txt"
    ms_of "$out/err" 'ads manager ready' >>"$out/ready.txt"
    ms_of "$out/err" 'policy screen ready' >>"$out/policy.txt"
    "${bare[@]}" >/dev/null 2>"$out/err"; ms_of "$out/err" 'first frame' >>"$out/bare.txt"
  done
  awk -v o="$(median <"$out/ff.txt")" -v b="$(median <"$out/bare.txt")" -v k="$(median <"$out/keys.txt")" \
      -v r="$(median <"$out/ready.txt")" -v p="$(median <"$out/policy.txt")" -v runs="$runs" 'BEGIN {
    sr = o / b; rest = p - (r - k)
    printf "start-up to first frame (median of %d): ours %d ms, bare SDL3 %d ms, ratio %.2f (goal < 1.5) %s\n", runs, o, b, sr, (sr < 1.5 ? "ok" : "MISSED")
    printf "start-up to the policy screen taking touches (median of %d): %d ms (goal < 1400) %s\n", runs, p, (p < 1400 ? "ok" : "MISSED")
    printf "  split: to ad keys %d ms, ads manager wait %d ms, ads ready to policy %d ms; all but the wait %d ms (goal < 400) %s\n", k, r - k, p - r, rest, (rest < 400 ? "ok" : "MISSED")
  }'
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
    printf "idle CPU on the settled main menu over %d s: ours %.2f%% of one core, bare SDL3 %.2f%% (goal < 2%%) %s\n", s, c, bc, (c < 2 ? "ok" : "MISSED")
  }'
}

slide() {
  local pid win dump="$out/home-slide/ui.json" k
  ours slide "${offline[@]}" "${fast_ads[@]}" --print-milestones --print-frame-stats >/dev/null 2>"$out/slide.err" &
  pid=$!
  wait_for "$out/slide.err" 'policy screen ready after' 20
  win=$(window_of "$pid")
  sleep 0.5
  click "$win" "$dump" okBtn                    # the menu slides in for the first time
  for k in 1 2 3; do                            # and out and in again, three times
    click "$win" "$dump" descriptionBtn
    click "$win" "$dump" closeButton
  done
  centre "$dump" descriptionBtn >/dev/null
  sleep 1
  kill "$pid"; wait "$pid" 2>/dev/null || true
  grep '^frame stats\|^longest frames' "$out/slide.err"
  awk '/^frame stats from the first input/ {for (i = 1; i <= NF; i++) if ($i == "max") m = $(i + 1)} END {
    printf "longest frame from the first input on (the menu slides): %.2f ms of thread CPU (goal < 8) %s\n", m, (m < 8 ? "ok" : "MISSED") }' "$out/slide.err"
}

soak() {
  # Interstitials show only while the connectivity check succeeds, so this run has a loopback endpoint.
  mkdir -p "$out/www"; echo ok >"$out/www/index.html"
  local port
  port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
  python3 -m http.server "$port" --bind 127.0.0.1 --directory "$out/www" >/dev/null 2>&1 &
  local server=$!
  sleep 0.5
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
  "${bare[@]}" --idle >/dev/null 2>"$out/bare-soak.err" &
  local bpid=$!
  wait_for "$out/bare-soak.err" 'first frame after' 10
  sleep 2
  local bhwm
  bhwm=$(kb_of "$bpid" VmHWM)
  kill "$bpid"; wait "$bpid" 2>/dev/null || true
  cp "$rss" "${SOAK_RSS_FILE:-/dev/null}" 2>/dev/null || true
  awk -v h="$hwm" -v bh="$bhwm" -v cycles="$cycles" -v ads="$ads" '{t[NR] = $1; r[NR] = $2} END {
    mid = int((NR + 1) / 2); mr = h / bh; grow = (r[NR] - r[1]) / r[1] * 100
    printf "soak: %d s, %d cycles of description, manual, language and policy, %d interstitials shown\n", t[NR], cycles, ads
    printf "  VmRSS start %.1f MiB (%d s), middle %.1f MiB (%d s), end %.1f MiB (%d s): %+.1f%% over the run\n", r[1] / 1024, t[1], r[mid] / 1024, t[mid], r[NR] / 1024, t[NR], grow
    printf "  peak memory (VmHWM): ours %.1f MiB, bare SDL3 %.1f MiB, ratio %.2f (goal < 1.3) %s\n", h / 1024, bh / 1024, mr, (mr < 1.3 ? "ok" : "MISSED")
  }' "$rss"
}

case "$what" in
  startup) startup ;;
  idle) idle ;;
  slide) slide ;;
  soak) soak ;;
  quick) startup; idle; slide ;;
  all) startup; idle; slide; soak ;;
  *) echo "usage: $0 [startup|idle|slide|soak|all]" >&2; exit 2 ;;
esac
