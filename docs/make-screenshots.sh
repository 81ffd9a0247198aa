#!/usr/bin/env bash
# Has the program picture every screen in both languages (its --tour option) into docs/screens/.
# Needs a display; under a headless machine it runs itself under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screens
size=${1:-540x960}
config=$(mktemp -d)
trap 'rm -rf "$config"' EXIT
rm -rf "$out"
# The save result names the Downloads folder: a user's, not this machine's (nothing is written there).
run=(dotnet run --project src/AddonCourier -- --tour "$out" --screen "$size" --config-dir "$config"
     --downloads-dir /home/user/Downloads --set connectivityHost=http://127.0.0.1:9/)
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"
else
  "${run[@]}"
fi
ls "$out"
