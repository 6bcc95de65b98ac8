#!/usr/bin/env bash
# Builds the macOS app bundle dist/Snapline-VERSION-RID.app (RID: osx-arm64, the default, or osx-x64) and
# its archive beside it: a self-contained ReadyToRun build in Contents/MacOS, the icon family in
# Contents/Resources, Info.plist with this version. NativeAOT would need a Mac to link; this runs anywhere.
# The bundle is unsigned: on another Mac, Gatekeeper asks before the first start (right-click, Open).
set -euo pipefail
rid="${1:-osx-arm64}"
case "$rid" in osx-arm64|osx-x64) ;; *) echo "macos-bundle.sh: give osx-arm64 or osx-x64, not $rid" >&2; exit 64 ;; esac
repo="$(cd "$(dirname "$0")/.." && pwd)"
version="$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' "$repo/Directory.Build.props")"
bundle="$repo/dist/Snapline-$version-$rid.app"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet publish "$repo/src/Snapline.Desktop" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
  -p:DebugType=none --artifacts-path "$work/artifacts" -o "$work/build" >&2
rm -rf "$bundle"
mkdir -p "$bundle/Contents/MacOS" "$bundle/Contents/Resources"
cp -R "$work/build/." "$bundle/Contents/MacOS/"
find "$bundle/Contents/MacOS" \( -name '*.pdb' -o -name '*.xml' \) -delete
cp "$repo/packaging/macos/Snapline.icns" "$bundle/Contents/Resources/"
sed "s|@VERSION@|$version|g" "$repo/packaging/macos/Info.plist" > "$bundle/Contents/Info.plist"
printf 'APPL????' > "$bundle/Contents/PkgInfo"
chmod +x "$bundle/Contents/MacOS/Snapline"
# tar keeps the executable bit and the bundle's layout; Finder opens it with a double click.
tar --sort=name --owner=0 --group=0 --numeric-owner -C "$repo/dist" -czf "$bundle.tar.gz" "$(basename "$bundle")"
echo "$bundle"
