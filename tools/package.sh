#!/usr/bin/env bash
# Builds the four packages of the program into dist/, from the sources as they are:
#   addoncourier_<version>_amd64.deb         Debian and Ubuntu (dpkg-deb)
#   AddonCourier-<version>-linux-x64.tar.gz  any Linux: the folder, with install.sh --user / uninstall.sh
#   AddonCourier-<version>-osx-arm64.zip     AddonCourier.app for Apple silicon
#   AddonCourier-<version>-win-x64.zip       the folder with AddonCourier.exe
# The version is <Version> of Directory.Build.props. tools/check-packages.sh checks the result.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
source tools/packaging/need.sh
need dpkg-deb dpkg zip zip tar tar gzip gzip dpkg-shlibdeps dpkg-dev strip binutils python3 python3

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
package_id=$(sed -n 's/^ *"packageId": *"\([^"]*\)".*/\1/p' assets/app.json | head -1)
[ -n "$version" ] && [ -n "$package_id" ] || { echo "cannot read the version or the packageId" >&2; exit 1; }
# The project's home page (the .deb's Homepage, the software centres' page and its screenshots,
# which are docs/screens there) and who answers for the packages.
homepage=https://example.com/addoncourier/
maintainer="AddonCourier contributors <addoncourier@example.com>"
# Every release has its entry in the Debian changelog, whose date is also the release's date.
changelog=tools/packaging/changelog
[ "$(dpkg-parsechangelog -l "$changelog" -S Version)" = "$version" ] \
  || { echo "$changelog has no entry for $version at its top" >&2; exit 1; }
release_date=$(date -u -d "$(dpkg-parsechangelog -l "$changelog" -S Date)" +%Y-%m-%d)

# The lowest macOS the bundle opens on: the lowest that .NET 10 is supported on (macOS 14). Its
# runtime's code is built to load from 12.0 (LC_BUILD_VERSION), SDL3's from 11.0, but a system the
# runtime's makers no longer support gets no fixes; tools/check-packages.sh checks that no code in
# the bundle needs more than this.
min_macos=14.0

work=$root/artifacts/package
dist=$root/dist
rm -rf "$work" "$dist"
mkdir -p "$work" "$dist"
umask 022

echo "AddonCourier $version ($package_id)"
dotnet run --project tools/AddonPacker -c Release -- icons --out "$work/icons" >/dev/null

publish() {
  local rid=$1; shift
  echo "publishing $rid"
  # BundledPackages.targets lists the packages whose code goes into the folder, for the notices.
  dotnet publish src/AddonCourier -c Release -r "$rid" -o "$work/publish/$rid" -p:DebugType=none \
    "-p:CustomAfterMicrosoftCommonTargets=$root/tools/packaging/BundledPackages.targets" "-p:BundledPackagesFile=$work/bundled-$rid.txt" \
    "$@" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; exit 1; }
  # The content is copied with the checkout's modes, which a umask of 002 leaves group-writable;
  # packages hold no file that others may write to.
  chmod -R go-w "$work/publish/$rid"
}
publish linux-x64
publish osx-arm64
publish win-x64 "-p:ApplicationIcon=$work/icons/AppIcon.ico"

# The font the program draws with goes into every package, so text shows on any system with
# nothing installed: Debian's DejaVu Sans, never a copy kept in the repository.
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
[ -f "$font" ] || need "$font" fonts-dejavu-core
[ -f "$font" ] || { echo "$font is missing (package fonts-dejavu-core)" >&2; exit 1; }
for rid in linux-x64 osx-arm64 win-x64; do
  install -D -m 644 "$font" "$work/publish/$rid/assets/fonts/DejaVuSans.ttf"
done

fill() { sed -e "s|@PACKAGE_ID@|$package_id|g" -e "s|@VERSION@|$version|g" -e "s|@MIN_MACOS@|$min_macos|g" \
  -e "s|@HOMEPAGE@|$homepage|g" -e "s|@RELEASE_DATE@|$release_date|g" "$@"; }

# The licence and the third-party notices of what one published folder carries: notices RID
# PLATFORM FOLDER [LICENSE NAME] [NOTICES NAME] copies LICENSE and writes THIRD-PARTY-NOTICES there.
notices() {
  local rid=$1 platform=$2 folder=$3
  cp LICENSE "$folder/${4:-LICENSE}"
  python3 tools/packaging/notices.py "$work/bundled-$rid.txt" "$work/publish/$rid" "$platform" "$folder/${5:-THIRD-PARTY-NOTICES}"
}

# ---- .deb ------------------------------------------------------------------------------------
# The package's tree is debian/addoncourier beside a debian/control, where dpkg-shlibdeps looks.
debsrc=$work/debsrc
deb=$debsrc/debian/addoncourier
doc=$deb/usr/share/doc/addoncourier
mkdir -p "$deb/DEBIAN" "$deb/opt/addoncourier" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
  "$doc" "$deb/usr/share/lintian/overrides"
printf 'Source: addoncourier\n\nPackage: addoncourier\nArchitecture: amd64\n' >"$debsrc/debian/control"
cp -a "$work/publish/linux-x64/." "$deb/opt/addoncourier/"
# Binaries as Debian ships them (what dh_strip does): no symbols or build notes, and a shared
# library that is not executable. The executable comes from the native build already stripped.
strip --remove-section=.comment --remove-section=.note --strip-unneeded "$deb/opt/addoncourier/libSDL3.so"
chmod 644 "$deb/opt/addoncourier/libSDL3.so"
strip --remove-section=.comment --remove-section=.note "$deb/opt/addoncourier/AddonCourier"
# The font is Debian's own (fonts-dejavu-core, a dependency): the .deb points at it instead of
# carrying a second copy.
ln -sf "$font" "$deb/opt/addoncourier/assets/fonts/DejaVuSans.ttf"
printf '#!/bin/sh\nexec /opt/addoncourier/AddonCourier "$@"\n' >"$deb/usr/bin/addoncourier"
chmod 755 "$deb/usr/bin/addoncourier"
fill tools/packaging/addoncourier.desktop >"$deb/usr/share/applications/$package_id.desktop"
fill tools/packaging/metainfo.xml >"$deb/usr/share/metainfo/$package_id.metainfo.xml"
# The manual page, written by the program from the same table of options as its --help.
mkdir -p "$deb/usr/share/man/man1"
"$work/publish/linux-x64/AddonCourier" --man-page | gzip -9n >"$deb/usr/share/man/man1/addoncourier.1.gz"
for size in 48 128 256; do
  mkdir -p "$deb/usr/share/icons/hicolor/${size}x$size/apps"
  cp "$work/icons/icon-$size.png" "$deb/usr/share/icons/hicolor/${size}x$size/apps/$package_id.png"
done
python3 tools/packaging/notices.py "$work/bundled-linux-x64.txt" "$deb/opt/addoncourier" "Debian and Ubuntu (amd64)" "$doc/THIRD-PARTY-NOTICES" \
  --copyright "$doc/copyright" --homepage "$homepage" --contact "$maintainer" --prefix opt/addoncourier/
gzip -9n "$doc/THIRD-PARTY-NOTICES"
gzip -9nc "$changelog" >"$doc/changelog.gz"
cp tools/packaging/lintian-overrides "$deb/usr/share/lintian/overrides/addoncourier"
# The versions of the libraries the executable and SDL3 are linked against, as their packages
# declare them (libc6 only: the native build links the rest of the runtime in).
shlibs=$(cd "$debsrc" && dpkg-shlibdeps -O debian/addoncourier/opt/addoncourier/AddonCourier debian/addoncourier/opt/addoncourier/libSDL3.so)
shlibs=${shlibs#shlibs:Depends=}
[ -n "$shlibs" ] || { echo "dpkg-shlibdeps found no dependencies" >&2; exit 1; }
# What dpkg-shlibdeps cannot see, because it is opened at run time with dlopen: SDL3's X11 and
# Wayland video, input, GL/EGL, ALSA and PulseAudio, D-Bus and udev; OpenSSL for .NET's HTTPS;
# and, without libraries, the font found through fontconfig and xdg-open for links and files.
opened="libssl3t64 | libssl3, libx11-6, libxext6, libxcursor1, libxi6, libxfixes3, libxrandr2, libxss1, libxkbcommon0, libwayland-client0, libwayland-cursor0, libwayland-egl1, libdecor-0-0, libegl1, libgl1, libasound2t64 | libasound2, libpulse0, libdbus-1-3, libudev1, fontconfig, fonts-dejavu-core, xdg-utils"
(cd "$deb" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | LC_ALL=C sort -z | xargs -0 md5sum) >"$deb/DEBIAN/md5sums"
cat >"$deb/DEBIAN/control" <<CONTROL
Package: addoncourier
Version: $version
Architecture: amd64
Maintainer: $maintainer
Section: utils
Priority: optional
Installed-Size: $(du -sk "$deb/opt" "$deb/usr" | awk '{s += $1} END {print s}')
Depends: $shlibs, $opened
Homepage: $homepage
Description: carries one Minecraft addon and installs it
 AddonCourier is a small program that carries the Courier Satchel addon and
 hands it to Minecraft, or saves it to the Downloads folder.
CONTROL
dpkg-deb --root-owner-group -Zxz --build "$deb" "$dist/addoncourier_${version}_amd64.deb" >/dev/null

# ---- Linux tarball ---------------------------------------------------------------------------
name=AddonCourier-$version-linux-x64
tree=$work/tar/$name
mkdir -p "$tree/share/icons"
cp -a "$work/publish/linux-x64/." "$tree/"
fill tools/packaging/addoncourier.desktop >"$tree/share/$package_id.desktop"
cp "$work"/icons/icon-{48,128,256}.png "$tree/share/icons/"
notices linux-x64 "Linux (x86-64)" "$tree"
for script in install.sh uninstall.sh; do
  fill "tools/packaging/$script" >"$tree/$script"
  chmod 755 "$tree/$script"
done
tar -C "$work/tar" --owner=0 --group=0 --numeric-owner -czf "$dist/$name.tar.gz" "$name"

# ---- macOS bundle ----------------------------------------------------------------------------
# Contents/MacOS holds code only (codesign --deep refuses anything else there): the executable
# and SDL3. The content goes into Resources, where the program looks for it in a bundle.
app=$work/mac/AddonCourier.app/Contents
mkdir -p "$app/MacOS" "$app/Resources"
for file in "$work/publish/osx-arm64"/*; do
  [ "${file##*/}" != assets ] || continue
  case $(od -An -tx1 -N4 "$file" | tr -d ' \n') in
    cffaedfe) cp -a "$file" "$app/MacOS/" ;;
    *) echo "the macOS build holds ${file##*/}, which is not code: keep it out of the publish folder" >&2; exit 1 ;;
  esac
done
cp -a "$work/publish/osx-arm64/assets" "$app/Resources/"
cp "$work/icons/AppIcon.icns" "$app/Resources/"
notices osx-arm64 "macOS (Apple silicon)" "$app/Resources"
fill tools/packaging/Info.plist >"$app/Info.plist"
printf 'APPL????' >"$app/PkgInfo"
(cd "$work/mac" && zip -qry "$dist/AddonCourier-$version-osx-arm64.zip" AddonCourier.app)

# ---- Windows folder --------------------------------------------------------------------------
name=AddonCourier-$version-win-x64
mkdir -p "$work/win"
cp -a "$work/publish/win-x64" "$work/win/$name"
notices win-x64 "Windows (x64)" "$work/win/$name" LICENSE.txt THIRD-PARTY-NOTICES.txt
(cd "$work/win" && zip -qr "$dist/$name.zip" "$name")

ls -l "$dist"
