#!/bin/sh
# Takes out what install.sh --user put under ~/.local/share (or $XDG_DATA_HOME), and nothing else.
set -eu
id=@PACKAGE_ID@
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}

if command -v xdg-desktop-menu >/dev/null 2>&1 && command -v xdg-icon-resource >/dev/null 2>&1; then
  xdg-desktop-menu uninstall --mode user "$id.desktop" || true
  for size in 48 128 256; do
    xdg-icon-resource uninstall --mode user --noupdate --novendor --size "$size" "$id" || true
  done
  xdg-icon-resource forceupdate --mode user || true
fi

# Whatever road the install took, these are its files.
rm -f "$data/applications/$id.desktop"
for size in 48 128 256; do
  rm -f "$data/icons/hicolor/${size}x$size/apps/$id.png"
done
# Then what the install noted: files, and the folders it made once they are empty (deepest first).
if [ -f "$here/.install-record" ]; then
  sort -r "$here/.install-record" | while IFS= read -r path; do
    if [ -d "$path" ] && [ ! -L "$path" ]; then
      rmdir "$path" 2>/dev/null || true
    else
      rm -f "$path"
    fi
  done
  rm -f "$here/.install-record"
fi
echo "AddonCourier is out of the applications menu; this folder may be deleted."
