#!/usr/bin/env bash
# Signs the macOS bundle that tools/package.sh made, on a Mac, so that Gatekeeper opens it:
#
#   tools/sign-macos.sh [--identity ID] [--notary-profile NAME] [--out ZIP] APP_OR_ZIP
#
#   APP_OR_ZIP        AddonCourier.app, or the zip of it from dist/ (signed and zipped again in place)
#   --identity ID     the signing identity, e.g. "Developer ID Application: Name (TEAMID)"
#                     (or MACOS_SIGN_IDENTITY); "-" signs ad hoc, for trying the hardened runtime
#                     on your own Mac only: Gatekeeper rejects such a bundle on any other
#   --notary-profile NAME
#                     a notarytool keychain profile (or MACOS_NOTARY_PROFILE), made once with
#                     `xcrun notarytool store-credentials NAME`: the bundle is then notarised and
#                     the ticket stapled to it
#   --out ZIP         where the signed bundle is zipped (default: the zip given, replaced)
#
# Every Mach-O file of the bundle is signed with the hardened runtime and a secure timestamp, the
# executable with the entitlements the .NET runtime needs (tools/packaging/macos.entitlements);
# then the signature is verified (codesign --verify --deep --strict) and Gatekeeper's verdict
# shown (spctl), which accepts a Developer ID bundle only once it is notarised.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
entitlements=$here/packaging/macos.entitlements
identity=${MACOS_SIGN_IDENTITY:-}
profile=${MACOS_NOTARY_PROFILE:-}
out=
given=()

usage() { sed -n '4,14s/^# \{0,1\}//p' "$0" >&2; exit 2; }
while [ $# -gt 0 ]; do
  case $1 in
    --identity) identity=${2:?}; shift 2 ;;
    --notary-profile) profile=${2:?}; shift 2 ;;
    --out) out=${2:?}; shift 2 ;;
    -h|--help) usage ;;
    -*) echo "unknown option $1" >&2; usage ;;
    *) given+=("$1"); shift ;;
  esac
done
[ ${#given[@]} -eq 1 ] || usage
[ -n "$identity" ] || { echo "no signing identity: give --identity or MACOS_SIGN_IDENTITY (security find-identity -v -p codesigning lists yours)" >&2; exit 2; }
[ "$(uname -s)" = Darwin ] || { echo "codesign, spctl and notarytool exist only on macOS" >&2; exit 1; }
for tool in codesign spctl ditto xattr xcrun; do
  command -v "$tool" >/dev/null || { echo "$tool is missing (install the Xcode command line tools: xcode-select --install)" >&2; exit 1; }
done

input=${given[0]}
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
case $input in
  *.zip)
    [ -f "$input" ] || { echo "no such file: $input" >&2; exit 1; }
    ditto -x -k "$input" "$scratch/unpacked"
    app=$(find "$scratch/unpacked" -mindepth 1 -maxdepth 1 -name '*.app' | head -1)
    [ -n "$app" ] || { echo "$input holds no .app" >&2; exit 1; }
    out=${out:-$input}
    ;;
  *.app|*.app/)
    app=${input%/}
    [ -d "$app/Contents/MacOS" ] || { echo "$app is not an application bundle" >&2; exit 1; }
    ;;
  *) echo "give the .app or its .zip, not $input" >&2; exit 2 ;;
esac

# A file downloaded or unzipped by the Finder carries extended attributes (quarantine, Finder
# information) that codesign refuses in a bundle.
xattr -cr "$app"

timestamp=(--timestamp)
[ "$identity" != - ] || timestamp=(--timestamp=none)
echo "signing $app as $identity"
codesign --deep --force --options runtime "${timestamp[@]}" --entitlements "$entitlements" --sign "$identity" "$app"

echo "verifying the signature"
codesign --verify --deep --strict --verbose=2 "$app"
codesign --display --entitlements - "$app"

if [ -n "$profile" ]; then
  [ "$identity" != - ] || { echo "an ad-hoc signed bundle cannot be notarised: give a Developer ID identity" >&2; exit 1; }
  echo "notarising (this waits for Apple's answer, usually a few minutes)"
  ditto -c -k --keepParent "$app" "$scratch/notarise.zip"
  result=$(xcrun notarytool submit "$scratch/notarise.zip" --keychain-profile "$profile" --wait --output-format json) || true
  printf '%s\n' "$result"
  if ! grep -q '"status" *: *"Accepted"' <<<"$result"; then
    id=$(sed -n 's/.*"id" *: *"\([^"]*\)".*/\1/p' <<<"$result" | head -1)
    echo "notarisation was not accepted${id:+; its log: xcrun notarytool log $id --keychain-profile $profile}" >&2
    exit 1
  fi
  xcrun stapler staple "$app"
  xcrun stapler validate "$app"
fi

echo "Gatekeeper's verdict"
if ! spctl -a -vv -t exec "$app"; then
  if [ -n "$profile" ]; then
    echo "Gatekeeper rejects the notarised bundle" >&2
    exit 1
  fi
  echo "(expected without notarisation: give --notary-profile to notarise)" >&2
fi

if [ -n "$out" ]; then
  rm -f "$out"
  ditto -c -k --keepParent "$app" "$out"
  echo "wrote $out"
fi
