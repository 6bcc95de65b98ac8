#!/usr/bin/env bash
# Makes the Linux release archive dist/snapline-VERSION-linux-x64.tar.gz: the install's layout
# (bin, lib/snapline, share/applications, share/icons/hicolor, share/metainfo) under one top folder.
# Unpacked into ~/.local with --strip-components=1 it is installed; the menu entry runs "snapline" from PATH.
set -euo pipefail
source "$(dirname "$0")/linux-layout.sh"
version="$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' "$repo/Directory.Build.props")"
name="snapline-$version-linux-x64"

build="$(mktemp -d)"
stage="$(mktemp -d)"
trap 'rm -rf "$build" "$stage"' EXIT
publish "$build"
lay_out "$build" "$stage/$name" snapline
mkdir -p "$repo/dist"
# Same bytes for the same build: sorted names, one owner, the files' own times.
tar --sort=name --owner=0 --group=0 --numeric-owner -C "$stage" -czf "$repo/dist/$name.tar.gz" "$name"
echo "$repo/dist/$name.tar.gz"
