#!/usr/bin/env bash
# Turns a macOS publish of the game into a bundle a player opens from the Finder:
#   tools/macos-app.sh PUBLISH_DIR OUT_DIR    makes OUT_DIR/Grove.app
# Contents/MacOS holds the published files (the launcher "grove" among them), Contents/Resources the icon
# (Grove.icns, drawn from the game's art), Contents/Info.plist the name, version (that of the publish's
# grove.dll), identifier and the high-resolution flag. Runs anywhere the .NET SDK does; the bundle is not
# signed (README: how to open it anyway, or sign it on the Mac).
set -euo pipefail

if [ $# -ne 2 ]; then
  echo "usage: tools/macos-app.sh PUBLISH_DIR OUT_DIR" >&2
  exit 2
fi
publish=$1
out=$2
root="$(cd "$(dirname "$0")/.." && pwd)"

if [ ! -f "$publish/grove" ] || [ ! -f "$publish/grove.dll" ]; then
  echo "macos-app.sh: $publish is not a publish of the game (no grove and grove.dll in it)." >&2
  exit 2
fi
if [ ! -f "$publish/libraylib.dylib" ]; then
  echo "macos-app.sh: $publish holds no libraylib.dylib; publish it for osx-arm64 or osx-x64." >&2
  exit 2
fi

app="$out/Grove.app"
mkdir -p "$out"
rm -rf "$app"
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
cp -R "$publish"/. "$app/Contents/MacOS/"
chmod +x "$app/Contents/MacOS/grove"

kit=(dotnet run --project "$root/tools/GroveKit" -c Release --)
icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
"${kit[@]}" icons "$icons" >/dev/null
cp "$icons/Grove.icns" "$app/Contents/Resources/Grove.icns"
"${kit[@]}" info-plist "$app/Contents/Info.plist" "$publish" >/dev/null
printf 'APPL????' > "$app/Contents/PkgInfo"
echo "made $app"
