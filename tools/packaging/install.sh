#!/bin/sh
# Puts AddonCourier into the current user's applications menu: a desktop entry that starts the
# program in this folder (which stays where it is) and the icon in the hicolor theme, all under
# ~/.local/share (or $XDG_DATA_HOME). uninstall.sh takes them away again.
set -eu
if [ "${1:-}" != "--user" ]; then
  echo "usage: $0 --user" >&2
  exit 2
fi

id=@PACKAGE_ID@
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
config=${XDG_CONFIG_HOME:-$HOME/.config}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Every file and folder the install adds is noted in .install-record beside this script, for
# uninstall.sh (the XDG tools add folders and a menu file of their own besides ours).
snapshot() { find "$data/applications" "$data/icons" "$config/menus" "$HOME/.gnome" 2>/dev/null | sort; }
snapshot >"$work/before"

# Exec takes the path quoted, with the characters the desktop entry format reserves escaped.
exec_path=$(printf '%s' "$here/AddonCourier" | sed -e 's/[\\"`$]/\\\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/share/$id.desktop" >"$work/$id.desktop"

if command -v xdg-desktop-menu >/dev/null 2>&1 && command -v xdg-icon-resource >/dev/null 2>&1; then
  for size in 48 128 256; do
    xdg-icon-resource install --mode user --noupdate --novendor --size "$size" "$here/share/icons/icon-$size.png" "$id"
  done
  xdg-icon-resource forceupdate --mode user
  xdg-desktop-menu install --mode user --novendor "$work/$id.desktop"
else
  for size in 48 128 256; do
    mkdir -p "$data/icons/hicolor/${size}x$size/apps"
    cp "$here/share/icons/icon-$size.png" "$data/icons/hicolor/${size}x$size/apps/$id.png"
  done
  mkdir -p "$data/applications"
  cp "$work/$id.desktop" "$data/applications/$id.desktop"
fi
snapshot >"$work/after"
comm -13 "$work/before" "$work/after" >>"$here/.install-record"
echo "AddonCourier is in the applications menu; ./uninstall.sh takes it out."
