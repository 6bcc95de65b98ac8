#!/usr/bin/env bash
# Publishes the players' build (NativeAOT, linux-x64) and lays it out as an XDG prefix under ROOT:
#   bin/snapline, lib/snapline/ (the program, its native libraries and levels),
#   share/applications, share/icons/hicolor, share/metainfo.
# Sourced by install.sh and release.sh; not run on its own.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
app_id=org.snapline.Snapline

# publish OUT: the NativeAOT build into OUT; its intermediate files stay beside OUT, out of the checkout's obj/.
publish() {
  local out="$1"
  dotnet publish "$repo/src/Snapline.Desktop" -c Release -r linux-x64 -p:PublishAot=true -p:DebugType=none \
    --artifacts-path "$out.artifacts" -o "$out" >&2
  rm -rf "$out.artifacts"
}

# lay_out BUILD ROOT EXEC: the build and the desktop files under ROOT; EXEC is the desktop entry's command.
lay_out() {
  local build="$1" root="$2" exec_line="$3"
  mkdir -p "$root/bin" "$root/lib/snapline" "$root/share/applications" "$root/share/metainfo"
  # The program and what it loads beside itself; no debug symbols, no XML docs.
  cp -R "$build/." "$root/lib/snapline/"
  find "$root/lib/snapline" \( -name '*.dbg' -o -name '*.pdb' -o -name '*.xml' \) -delete
  ln -sfn ../lib/snapline/Snapline "$root/bin/snapline"
  sed "s|^Exec=.*|Exec=$exec_line|" "$repo/packaging/linux/$app_id.desktop" > "$root/share/applications/$app_id.desktop"
  cp "$repo/packaging/linux/$app_id.metainfo.xml" "$root/share/metainfo/"
  cp -R "$repo/packaging/linux/icons" "$root/share/"
  # Readable by everyone, whatever modes the packages shipped their native libraries with.
  chmod -R u+rwX,go+rX,go-w "$root"
}
