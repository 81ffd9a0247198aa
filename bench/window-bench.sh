#!/usr/bin/env bash
# The window host's own demo screen (--demo), not the program: its start-up to the first drawn
# frame against a bare SDL3 program (ratio), its idle CPU after 5 s with nothing moving, and its
# peak memory (VmHWM) against the bare program, in one run under a virtual display. It shows what the
# host and the engine cost with almost nothing on screen; the program's own figures (start-up to the
# policy screen, memory over every screen, frames) are bench/app-bench.sh's.
# Both programs are published the same way (Release, ReadyToRun where the SDK can).
set -euo pipefail
script=$(readlink -f "$0")
cd "$(dirname "$script")/.."

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" bash "$script" "$@"
fi

runs=${RUNS:-11}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

publish() { # project dir
  if ! dotnet publish "$1" -c Release -r linux-x64 --self-contained false -p:PublishAot=false -p:PublishReadyToRun=true -o "$2" >"$out/publish.log" 2>&1; then
    echo "ReadyToRun publish failed, using a plain Release build (see the log below)" >&2
    tail -5 "$out/publish.log" >&2
    dotnet publish "$1" -c Release -o "$2" >"$out/publish.log" 2>&1
  fi
}
publish src/AddonCourier "$out/app"
publish bench/BareSdl "$out/bare"
ours=("$out/app/AddonCourier" --demo --print-first-frame)
bare=("$out/bare/BareSdl")

first_frame_ms() { grep -o 'first frame after [0-9]*' "$1" | grep -o '[0-9]*$' | head -1; }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

# Start-up: alternate the two programs so both see the same machine state.
"${ours[@]}" --frames 1 >/dev/null 2>&1 || true   # warm the disk cache
"${bare[@]}" >/dev/null 2>&1 || true
: >"$out/ours.txt"; : >"$out/bare.txt"
for _ in $(seq "$runs"); do
  "${ours[@]}" --frames 1 >/dev/null 2>"$out/err"; first_frame_ms "$out/err" >>"$out/ours.txt"
  "${bare[@]}" >/dev/null 2>"$out/err"; first_frame_ms "$out/err" >>"$out/bare.txt"
done
ours_ms=$(median <"$out/ours.txt")
bare_ms=$(median <"$out/bare.txt")

# Idle CPU and peak memory: start, wait for the first frame, settle 1 s, then 5 s with nothing moving.
tck=$(getconf CLK_TCK)
idle() { # label command...
  local label=$1; shift
  "$@" >/dev/null 2>"$out/idle-$label.err" &
  local pid=$!
  for _ in $(seq 200); do grep -q 'first frame after' "$out/idle-$label.err" 2>/dev/null && break; sleep 0.05; done
  sleep 1
  local s1 s2
  read -r -a s1 <"/proc/$pid/stat"
  sleep 5
  read -r -a s2 <"/proc/$pid/stat"
  local ticks=$(( (s2[13] + s2[14]) - (s1[13] + s1[14]) ))
  local hwm
  hwm=$(awk '/VmHWM/ {print $2}' "/proc/$pid/status")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  echo "$ticks $hwm"
}
read -r ours_ticks ours_hwm < <(idle ours "${ours[@]}")
read -r bare_ticks bare_hwm < <(idle bare "${bare[@]}" --idle)

awk -v o="$ours_ms" -v b="$bare_ms" -v ot="$ours_ticks" -v bt="$bare_ticks" -v tck="$tck" \
    -v om="$ours_hwm" -v bm="$bare_hwm" -v runs="$runs" 'BEGIN {
  sr = o / b; oc = ot * 100 / (5 * tck); bc = bt * 100 / (5 * tck); mr = om / bm
  printf "demo screen only. start-up to first frame (median of %d): ours %d ms, bare SDL3 %d ms, ratio %.2f (goal < 1.5) %s\n", runs, o, b, sr, (sr < 1.5 ? "ok" : "MISSED")
  printf "idle CPU over 5 s: ours %.2f%% of one core, bare SDL3 %.2f%% (goal < 2%%) %s\n", oc, bc, (oc < 2 ? "ok" : "MISSED")
  printf "peak memory (VmHWM): ours %.1f MiB, bare SDL3 %.1f MiB, ratio %.2f (goal < 1.3) %s\n", om / 1024, bm / 1024, mr, (mr < 1.3 ? "ok" : "MISSED")
}'
