#!/usr/bin/env bash
# Checks the four packages tools/package.sh left in dist/ (or in the folder given): names and
# metadata carry the version of Directory.Build.props; the .deb's control fields and files, lintian
# (outside its override file) and its AppStream metainfo; the licence and third-party notices in
# every package; the desktop entries validated; the program from the .deb and from the tarball
# starting under Xvfb (--frames 5 --screenshot), the .deb's window class against its entry's
# StartupWMClass, and the tarball's install.sh --user / uninstall.sh in a scratch home;
# the .app's layout (only code in Contents/MacOS), Info.plist and Mach-O arm64 executable, and
# tools/sign-macos.sh, which can only run on a Mac, read by bash and shellcheck; the .exe a PE32+
# GUI executable with the icon and a version resource, run under Wine and clicked through
# (tools/check-wine.sh, whose checks count here); each package at most 15 MB. Ends with
# "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
dist=$(cd "${1:-dist}" && pwd)
source tools/packaging/need.sh
need dpkg-deb dpkg desktop-file-validate desktop-file-utils file file unzip unzip python3 python3 \
  xvfb-run xvfb xauth xauth xdg-desktop-menu xdg-utils shellcheck shellcheck man man-db weston weston \
  lintian lintian appstreamcli appstream xdotool xdotool xprop x11-utils || exit 1

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
id=$(sed -n 's/^ *"packageId": *"\([^"]*\)".*/\1/p' assets/app.json | head -1)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
passed=0
failed=0

check() {
  local what=$1; shift
  local out
  if out=$("$@" 2>&1); then
    passed=$((passed + 1)); echo "ok   $what"
  else
    failed=$((failed + 1)); echo "FAIL $what"; printf '%s\n' "$out" | sed 's/^/     /' | tail -20
  fi
}

has() { grep -qE -- "$2" <<<"$1" || { echo "no match for $2 in:"; echo "$1"; return 1; }; }

# headless SECONDS COMMAND... runs the command under a virtual display, within the time, in the
# home $home (made by the caller in $scratch) and with no content folder given.
headless() {
  local seconds=$1; shift
  HOME=$home XDG_CONFIG_HOME=$home/.config XDG_DATA_HOME=$home/.local/share XDG_DOWNLOAD_DIR=$home/Downloads \
    ADDONCOURIER_CONTENT_DIR= timeout "$seconds" xvfb-run -a -s "-screen 0 1280x1024x24" "$@"
}

# Starts a program for five frames under a virtual display in a home of its own; the screenshot
# must be a PNG of the window (540 x 960).
runs() {
  local exe=$1 home
  home=$(mktemp -d -p "$scratch")
  headless 120 "$exe" --frames 5 --screenshot "$home/shot.png" || return 1
  file "$home/shot.png" | grep -q 'PNG image data, 540 x 960' || { file "$home/shot.png"; return 1; }
}

# The Linux build is compiled natively, where a type the code reaches only through reflection would
# fail at run time: so it goes through every screen in both languages (the tour, which also saves
# the addon and installs it into a game folder), and must end well with a screenshot of each.
tours() {
  local exe=$1 home count
  home=$(mktemp -d -p "$scratch")
  headless 300 "$exe" --set connectivityHost=http://127.0.0.1:9/ --tour "$home/tour" || return 1
  count=$(find "$home/tour" -name '*.png' | wc -l)
  [ "$count" -ge 40 ] || { echo "only $count screenshots"; return 1; }
}

# The X11 class (the second string of WM_CLASS) of a program's window under a virtual display.
window_class() {
  local exe=$1 home
  home=$(mktemp -d -p "$scratch")
  headless 120 bash -c '
      "$1" >/dev/null 2>&1 & pid=$! window=
      for _ in $(seq 150); do
        window=$(xdotool search --onlyvisible --pid "$pid" 2>/dev/null | head -1)
        [ -n "$window" ] && break
        sleep 0.2
      done
      [ -n "$window" ] && xprop -id "$window" WM_CLASS | sed -n "s/^WM_CLASS(STRING) = \"[^\"]*\", \"\(.*\)\"\$/\1/p"
      kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null; true' _ "$exe"
}

# The notices name every component a folder carries (the font only where it is a file of its own).
names_components() {
  local notices=$1 folder=$2
  # (the trimmed Windows and macOS builds leave out some, such as StbImageWriteSharp, for screenshots.)
  for name in ".NET runtime" "License notice for zlib-ng" "SDL 3" "Zlib" ppy.SDL3-CS Sep StbImageSharp StbTrueTypeSharp; do
    grep -qF -- "$name" "$notices" || { echo "$notices does not name $name"; return 1; }
  done
  if [ -f "$folder/assets/fonts/DejaVuSans.ttf" ] && [ ! -L "$folder/assets/fonts/DejaVuSans.ttf" ]; then
    grep -q "DejaVu fonts" "$notices" && grep -q "Bitstream" "$notices" || { echo "$notices lacks the bundled font's licence"; return 1; }
  fi
}

# Starts a program once under a headless Wayland compositor of its own (weston's headless backend,
# a private XDG_RUNTIME_DIR, SDL's Wayland driver, no X display) and waits, on its UI dump, until
# the policy screen takes touches; then SIGTERM. The screenshot of its last frame must show the
# policy's text, and the compositor's own protocol dump (weston-debug proto) must show the window
# given the desktop entry's id as its app id.
wayland_start() {
  local exe=$1 id=$2 home run socket=wayland-check weston_pid debug_pid app_pid status=0 ids
  home=$(mktemp -d -p "$scratch")
  run=$home/run
  mkdir -m 700 "$run"
  XDG_RUNTIME_DIR=$run weston --backend=headless-backend.so --socket=$socket --width=1280 --height=1024 \
    --idle-time=0 --debug >"$home/weston.log" 2>&1 &
  weston_pid=$!
  for _ in $(seq 100); do [ -S "$run/$socket" ] && break; sleep 0.1; done
  [ -S "$run/$socket" ] || { echo "weston did not start:"; tail -5 "$home/weston.log"; kill "$weston_pid"; return 1; }
  XDG_RUNTIME_DIR=$run WAYLAND_DISPLAY=$socket weston-debug proto -o "$home/proto.log" &
  debug_pid=$!
  env -u DISPLAY HOME="$home" XDG_CONFIG_HOME="$home/.config" XDG_DATA_HOME="$home/.local/share" XDG_STATE_HOME="$home/.local/state" \
    XDG_DOWNLOAD_DIR="$home/Downloads" ADDONCOURIER_CONTENT_DIR= XDG_RUNTIME_DIR="$run" WAYLAND_DISPLAY=$socket SDL_VIDEO_DRIVER=wayland \
    "$exe" --set connectivityHost=http://127.0.0.1:9/ --ui-dump "$home/ui.json" --screenshot "$home/shot.png" >"$home/app.log" 2>&1 &
  app_pid=$!
  for _ in $(seq 600); do
    python3 tools/packaging/inspect_screen.py ready "$home/ui.json" && break
    kill -0 "$app_pid" 2>/dev/null || break
    sleep 0.1
  done
  if ! python3 tools/packaging/inspect_screen.py ready "$home/ui.json"; then
    echo "the policy screen did not come to take touches under Wayland"; status=1
  fi
  kill -TERM "$app_pid" 2>/dev/null; wait "$app_pid" || { echo "the program ended with status $?"; status=1; }
  kill -TERM "$debug_pid" "$weston_pid" 2>/dev/null; wait "$debug_pid" "$weston_pid" 2>/dev/null
  [ "$status" -eq 0 ] && { python3 tools/packaging/inspect_screen.py shows-text "$home/ui.json" "$home/shot.png" || status=1; }
  ids=$(python3 tools/packaging/inspect_screen.py app-ids "$home/proto.log")
  [ "$ids" = "$id" ] || { echo "the window's app id is \"${ids//$'\n'/, }\", not the desktop entry's \"$id\""; status=1; }
  [ "$status" -eq 0 ] || { echo "the program said:"; tail -20 "$home/app.log"; }
  return "$status"
}

# man -l renders the page; groff's warnings (--warnings) go to standard error and must be none.
manual_page_shows() {
  local warnings
  warnings=$(MANWIDTH=80 man --warnings -l -P cat "$1" 2>&1 >/dev/null) || return 1
  [ -z "$warnings" ] || { echo "$warnings"; return 1; }
  MANWIDTH=80 man -l -P cat "$1" | grep -q "^NAME"
}

# Each option line of --help ("  --name ...") is an item of the page's OPTIONS.
manual_page_has_options() {
  local text option missing=0
  text=$(MANWIDTH=200 man -l -P cat "$1" 2>/dev/null) || return 1
  while read -r option; do
    grep -qE -- "^ +$option( |\$)" <<<"$text" || { echo "the page has no item $option"; missing=1; }
  done < <("$2" --help | sed -n 's/^  \(--[a-z-]*\).*/\1/p')
  [ "$missing" -eq 0 ]
}

deb=$dist/addoncourier_${version}_amd64.deb
tarball=$dist/AddonCourier-$version-linux-x64.tar.gz
maczip=$dist/AddonCourier-$version-osx-arm64.zip
winzip=$dist/AddonCourier-$version-win-x64.zip
# What a user downloads stays small: the Linux build is compiled natively, the others trimmed.
max_bytes=15000000
for f in "$deb" "$tarball" "$maczip" "$winzip"; do
  check "$(basename "$f") exists" test -s "$f"
  [ -s "$f" ] && bytes=$(du -b "$f" | cut -f1) && check "$(basename "$f") is at most 15 MB ($bytes bytes)" test "$bytes" -le "$max_bytes"
done

# ---- .deb ------------------------------------------------------------------------------------
if [ -s "$deb" ]; then
  info=$(dpkg-deb -I "$deb")
  check ".deb control: package addoncourier" has "$info" "Package: addoncourier\$"
  check ".deb control: version $version" has "$info" "Version: $version\$"
  check ".deb control: amd64" has "$info" "Architecture: amd64"
  check ".deb control: SDL3's run-time libraries among the dependencies" \
    has "$info" "Depends: .*libx11-6.*libxkbcommon0.*libwayland-client0.*libegl1.*libasound2.*fontconfig"
  check ".deb control: the C library's version from dpkg-shlibdeps" has "$info" "Depends: libc6 \(>= [0-9.]+\)"
  check ".deb control: a section other than games" has "$info" "Section: (utils|misc|x11)\$"
  check ".deb control: Homepage" has "$info" "Homepage: https?://"
  if command -v apt-get >/dev/null 2>&1; then
    check ".deb dependencies resolve here (apt-get install --simulate)" apt-get install -s -qq "$deb"
  fi
  files=$(dpkg-deb -c "$deb")
  check ".deb files: the program under /opt/addoncourier, executable, owned by root" \
    has "$files" "^-rwxr-xr-x root/root .* \./opt/addoncourier/AddonCourier\$"
  check ".deb files: SDL3 and the content beside it" \
    bash -c 'grep -q "\./opt/addoncourier/libSDL3.so$" <<<"$1" && grep -q "\./opt/addoncourier/assets/app.json$" <<<"$1"' _ "$files"
  check ".deb files: the font the program draws with, Debian's own" \
    has "$files" "\./opt/addoncourier/assets/fonts/DejaVuSans\.ttf -> /usr/share/fonts/truetype/dejavu/DejaVuSans\.ttf\$"
  check ".deb files: the launcher on the PATH" has "$files" "^-rwxr-xr-x root/root .* \./usr/bin/addoncourier\$"
  check ".deb files: the desktop entry" has "$files" "\./usr/share/applications/$id\.desktop\$"
  for size in 48 128 256; do
    check ".deb files: the ${size} px icon in hicolor" has "$files" "\./usr/share/icons/hicolor/${size}x$size/apps/$id\.png\$"
  done
  x=$scratch/deb
  dpkg-deb -x "$deb" "$x"
  # Errors and warnings fail it unless the package's own override file names them.
  check ".deb passes lintian (no error or warning outside its override file)" lintian --fail-on error,warning "$deb"
  overrides=$x/usr/share/lintian/overrides/addoncourier
  check ".deb lintian overrides: each one with its reason on the line above" \
    awk 'NF && !/^#/ { if (prev !~ /^#/) { print "no reason given for: " $0; bad = 1 } } { prev = $0 } END { exit bad }' "$overrides"
  doc=$x/usr/share/doc/addoncourier
  check ".deb copyright file in the machine-readable format" grep -qx "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/" "$doc/copyright"
  check ".deb copyright file covers the executable and SDL3" \
    bash -c 'grep -qx "Files: opt/addoncourier/AddonCourier" "$1" && grep -qx "Files: opt/addoncourier/libSDL3.so" "$1" && grep -qx "License: Zlib" "$1"' _ "$doc/copyright"
  zcat "$doc/THIRD-PARTY-NOTICES.gz" >"$scratch/deb-notices" 2>/dev/null
  check ".deb third-party notices name every bundled component" names_components "$scratch/deb-notices" "$x/opt/addoncourier"
  check ".deb changelog, compressed, with this version at its top" \
    bash -c 'zcat "$1" | head -1 | grep -q "^addoncourier ($2)"' _ "$doc/changelog.gz" "$version"
  dpkg-deb -e "$deb" "$scratch/deb-control"
  check ".deb md5sums match its files" bash -c 'cd "$1" && md5sum --quiet -c "$2"' _ "$x" "$scratch/deb-control/md5sums"
  check ".deb bundled SDL3 stripped and not executable" \
    bash -c 'file "$1" | grep -q ", stripped" && [ "$(stat -c %a "$1")" = 644 ]' _ "$x/opt/addoncourier/libSDL3.so"
  metainfo=$x/usr/share/metainfo/$id.metainfo.xml
  check ".deb AppStream metainfo validates (appstreamcli validate --no-net)" appstreamcli validate --no-net "$metainfo"
  homepage=$(sed -n 's/^ *Homepage: //p' <<<"$info")
  check ".deb AppStream metainfo: its id, desktop entry, home page and version" \
    bash -c 'grep -q "<id>$2</id>" "$1" && grep -q "<launchable type=\"desktop-id\">$2.desktop</launchable>" "$1" \
      && grep -q "<url type=\"homepage\">$3</url>" "$1" && grep -q "<release version=\"$4\"" "$1"' _ "$metainfo" "$id" "$homepage" "$version"
  check ".deb AppStream screenshots: docs/screens under the home page" \
    bash -c 'shots=$(grep -o "<image[^>]*>[^<]*</image>" "$1" | sed "s/<[^>]*>//g"); [ -n "$shots" ] || exit 1
      for url in $shots; do [ "${url%/*}/" = "$2screens/" ] && [ -f "docs/screens/${url##*/}" ] || { echo "not in docs/screens under $2: $url"; exit 1; }; done' _ "$metainfo" "$homepage"
  check ".deb desktop entry is valid" desktop-file-validate "$x/usr/share/applications/$id.desktop"
  check ".deb desktop entry starts the launcher" grep -qx "Exec=addoncourier" "$x/usr/share/applications/$id.desktop"
  check ".deb desktop entry: StartupWMClass is its id" grep -qx "StartupWMClass=$id" "$x/usr/share/applications/$id.desktop"
  check ".deb desktop entry: a Russian name and comment" \
    bash -c 'grep -q "^Name\[ru\]=." "$1" && grep -q "^Comment\[ru\]=." "$1"' _ "$x/usr/share/applications/$id.desktop"
  check ".deb launcher runs /opt/addoncourier/AddonCourier" grep -q '^exec /opt/addoncourier/AddonCourier "\$@"$' "$x/usr/bin/addoncourier"
  for size in 48 128 256; do
    check ".deb ${size} px icon is a ${size} x ${size} PNG" \
      bash -c 'file "$1" | grep -q "PNG image data, $2 x $2"' _ "$x/usr/share/icons/hicolor/${size}x$size/apps/$id.png" "$size"
  done
  check ".deb program prints its version" has "$("$x/opt/addoncourier/AddonCourier" --version 2>&1)" "^AddonCourier $version\$"
  check ".deb program lists its options with --help and ends well" "$x/opt/addoncourier/AddonCourier" --help
  page=$x/usr/share/man/man1/addoncourier.1.gz
  check ".deb manual page addoncourier.1.gz is compressed with gzip -9n" \
    bash -c 'file "$1" | grep -q "gzip compressed data, max compression" && ! file "$1" | grep -q "was \""' _ "$page"
  check ".deb manual page shows with man -l, with no warning" manual_page_shows "$page"
  check ".deb manual page has every option of --help" manual_page_has_options "$page" "$x/opt/addoncourier/AddonCourier"
  check ".deb program starts under Xvfb (--frames 5 --screenshot)" runs "$x/opt/addoncourier/AddonCourier"
  wm_class=$(window_class "$x/opt/addoncourier/AddonCourier")
  check ".deb program's window class ($wm_class) is the desktop entry's StartupWMClass" \
    grep -qx "StartupWMClass=$wm_class" "$x/usr/share/applications/$id.desktop"
  check ".deb program goes through every screen in both languages (--tour)" tours "$x/opt/addoncourier/AddonCourier"
  check ".deb program lists the game's folders without a window" "$x/opt/addoncourier/AddonCourier" --list-game-folders
  check ".deb program starts under Wayland (weston headless) to the policy screen, with the desktop entry's id as its app id" \
    wayland_start "$x/opt/addoncourier/AddonCourier" "$id"
fi

# ---- Linux tarball ---------------------------------------------------------------------------
if [ -s "$tarball" ]; then
  x=$scratch/tar
  mkdir -p "$x"
  tar -C "$x" -xzf "$tarball"
  folder=$x/AddonCourier-$version-linux-x64
  check "tarball holds one folder named after the version" test -x "$folder/AddonCourier"
  check "tarball keeps the execute bits of the program and the scripts" test -x "$folder/install.sh" -a -x "$folder/uninstall.sh"
  check "tarball carries the font the program draws with" test -s "$folder/assets/fonts/DejaVuSans.ttf"
  check "tarball holds the licence" cmp -s LICENSE "$folder/LICENSE"
  check "tarball third-party notices name every bundled component" names_components "$folder/THIRD-PARTY-NOTICES" "$folder"
  check "tarball program starts under Xvfb (--frames 5 --screenshot)" runs "$folder/AddonCourier"

  # Once with the XDG tools, once without them (a PATH of every command but xdg-*).
  nox=$scratch/no-xdg-bin
  mkdir -p "$nox"
  for tool in /usr/local/bin/* /usr/bin/* /bin/*; do
    case ${tool##*/} in xdg-*) ;; *) [ -e "$nox/${tool##*/}" ] || ln -s "$tool" "$nox/${tool##*/}" ;; esac
  done
  for road in with without; do
    home=$scratch/home-$road
    mkdir -p "$home/.local/share" "$home/.config"
    path=$PATH
    [ "$road" = with ] || path=$nox
    before=$(cd "$home" && find . | sort)
    as_user() { env PATH="$path" HOME="$home" XDG_DATA_HOME="$home/.local/share" XDG_CONFIG_HOME="$home/.config" "$@"; }
    check "install.sh --user ($road the XDG tools)" as_user "$folder/install.sh" --user
    entry=$home/.local/share/applications/$id.desktop
    check "install.sh put the desktop entry under ~/.local/share/applications ($road the XDG tools)" test -f "$entry"
    check "installed desktop entry is valid ($road the XDG tools)" desktop-file-validate "$entry"
    check "installed desktop entry starts the program in the extracted folder ($road the XDG tools)" grep -qx "Exec=\"$folder/AddonCourier\"" "$entry"
    for size in 48 128 256; do
      check "install.sh put the ${size} px icon into ~/.local/share/icons/hicolor ($road the XDG tools)" test -f "$home/.local/share/icons/hicolor/${size}x$size/apps/$id.png"
    done
    check "uninstall.sh ($road the XDG tools)" as_user "$folder/uninstall.sh"
    check "uninstall.sh took away exactly what install.sh put there ($road the XDG tools)" \
      bash -c 'diff <(printf "%s\n" "$1") <(cd "$2" && find . | sort)' _ "$before" "$home"
  done
  check "install.sh without --user only says how to use it" bash -c '! "$1" 2>/dev/null' _ "$folder/install.sh"
fi

# ---- macOS bundle ----------------------------------------------------------------------------
if [ -s "$maczip" ]; then
  x=$scratch/mac
  unzip -q "$maczip" -d "$x"
  min_macos=$(sed -n 's/^min_macos=\(.*\)$/\1/p' tools/package.sh)
  check ".app layout (only code in Contents/MacOS), Info.plist, icon up to 1024 px and content" \
    python3 tools/packaging/inspect_package.py mac "$x/AddonCourier.app" "$id" "$version" "$min_macos"
  resources=$x/AddonCourier.app/Contents/Resources
  check ".app carries the font the program draws with, under Contents/Resources" test -s "$resources/assets/fonts/DejaVuSans.ttf"
  check ".app holds the licence" cmp -s LICENSE "$resources/LICENSE"
  check ".app third-party notices name every bundled component" names_components "$resources/THIRD-PARTY-NOTICES" "$resources"
  check ".app executable is a Mach-O arm64 file" \
    bash -c 'file "$1" | grep -q "Mach-O 64-bit arm64 executable"' _ "$x/AddonCourier.app/Contents/MacOS/AddonCourier"
  check ".app zip keeps the executable's execute bits" \
    bash -c 'zipinfo "$1" AddonCourier.app/Contents/MacOS/AddonCourier | grep -q "^-rwxr-xr-x"' _ "$maczip"
fi
check "tools/sign-macos.sh is read by bash and passes shellcheck" bash -c 'bash -n "$1" && shellcheck "$1"' _ tools/sign-macos.sh

# ---- Windows folder --------------------------------------------------------------------------
if [ -s "$winzip" ]; then
  x=$scratch/win
  unzip -q "$winzip" -d "$x"
  folder=$x/AddonCourier-$version-win-x64
  exe=$folder/AddonCourier.exe
  check ".exe is a PE32+ GUI executable" bash -c 'file "$1" | grep -q "PE32+ executable (GUI) x86-64"' _ "$exe"
  check ".exe folder holds the licence" cmp -s LICENSE "$folder/LICENSE.txt"
  check ".exe folder third-party notices name every bundled component" names_components "$folder/THIRD-PARTY-NOTICES.txt" "$folder"
  icons=$scratch/icons
  dotnet run --project tools/AddonPacker -c Release -- icons --out "$icons" >/dev/null
  check ".exe carries the program's icon and a version resource" python3 tools/packaging/inspect_package.py windows "$exe" "$version" "$icons/AppIcon.ico"
  check ".exe has SDL3 and the content beside it" test -f "$folder/SDL3.dll" -a -f "$folder/assets/app.json"
  check ".exe has the font beside it" test -f "$folder/assets/fonts/DejaVuSans.ttf"

  # The Windows program run under Wine and clicked through (tools/check-wine.sh); its checks count here.
  wine_log=$scratch/wine.log
  bash tools/check-wine.sh "$dist" >"$wine_log" 2>&1
  grep -vE '^[0-9]+ passed, [0-9]+ failed$' "$wine_log"
  counts=$(grep -E '^[0-9]+ passed, [0-9]+ failed$' "$wine_log" | tail -1)
  if [ -n "$counts" ]; then
    passed=$((passed + ${counts%% passed*}))
    failed=$((failed + $(sed -n 's/.* \([0-9]*\) failed$/\1/p' <<<"$counts")))
  else
    failed=$((failed + 1)); echo "FAIL tools/check-wine.sh ended without its totals"
  fi
fi

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
