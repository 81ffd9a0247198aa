#!/usr/bin/env bash
# Runs the Windows package of dist/ (or of the folder given) under Wine, as a Windows user meets
# it, and checks what it does there: a fresh Wine prefix, the zip unpacked onto its drive C:, the
# program on a virtual display with the Linux font folders hidden, driven by real clicks (xdotool)
# at the rectangles of its UI dump (tools/packaging/wine_session.py says which screens and
# checks). Prints "ok"/"FAIL" a check and ends with "N passed, N failed"; tools/check-packages.sh
# runs it and counts its checks. Screenshots of the policy screen and the main menu in English
# and Russian are kept in artifacts/wine/ (or $ADDONCOURIER_WINE_SHOTS).
#
# Why the font folders are hidden: Wine maps the whole Linux file system as drive Z:, so a
# program that looks for fonts where Linux keeps them would find them under Wine and never on
# Windows. The run goes on in a mount namespace of its own, with an empty tmpfs over every
# folder fontconfig reads, so neither the program nor Wine can see them.
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
# A failure before the run itself: its line, then the totals.
give_up() { echo "$1"; echo "0 passed, 1 failed"; exit 1; }

if [ "${ADDONCOURIER_WINE_HIDDEN_FONTS:-}" != 1 ]; then
  dist=$(cd "${1:-dist}" 2>/dev/null && pwd) || give_up "no folder ${1:-dist}"
  source tools/packaging/need.sh
  # Debian's wine64 puts its loader in /usr/lib/wine, off the PATH.
  wine64=wine64
  [ -x /usr/lib/wine/wine64 ] && wine64=/usr/lib/wine/wine64
  need wine wine "$wine64" wine64 Xvfb xvfb xdotool xdotool import imagemagick python3 python3 unshare util-linux \
    || give_up "FAIL Wine and the tools of the Wine run are installed"
  zip=$(ls "$dist"/AddonCourier-*-win-x64.zip 2>/dev/null | head -1)
  [ -n "$zip" ] || give_up "FAIL the Windows zip is in $dist"
  # Mounting needs root; elsewhere a user namespace in which we are root serves.
  as_root=()
  [ "$(id -u)" -eq 0 ] || as_root=(--map-root-user)
  export ADDONCOURIER_WINE_HIDDEN_FONTS=1
  exec unshare --mount --propagation private "${as_root[@]}" bash "$0" "$zip"
fi

# ---- inside the mount namespace ------------------------------------------------------------------
zip=$1
folders=(/usr/share/fonts /usr/local/share/fonts)
# Every other folder fontconfig is told to read (a system may add its own).
while read -r folder; do
  folders+=("$folder")
done < <(sed -n 's:.*<dir[^>]*>\(/[^<]*\)</dir>.*:\1:p' /etc/fonts/fonts.conf /etc/fonts/conf.d/*.conf 2>/dev/null | sort -u)
for folder in "${folders[@]}"; do
  if [ -d "$folder" ]; then
    mount -t tmpfs -o size=64k,mode=755 addoncourier-no-fonts "$folder" \
      || give_up "FAIL the Linux font folder $folder is hidden (mount failed)"
  fi
done
# fontconfig's caches would still name the hidden files.
export XDG_CACHE_HOME=$(mktemp -d)
trap 'rm -rf "$XDG_CACHE_HOME"' EXIT
shots=${ADDONCOURIER_WINE_SHOTS:-$root/artifacts/wine}
timeout 900 python3 tools/packaging/wine_session.py "$zip" "$shots"
status=$?
if [ "$status" -eq 124 ]; then
  echo "FAIL the Wine run ended within 15 minutes"
  echo "0 passed, 1 failed"
fi
exit "$status"
