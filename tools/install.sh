#!/usr/bin/env bash
# Installs Snapline for this user: publishes the NativeAOT build and puts it, its menu entry, icons and
# metainfo under ~/.local (or --prefix DIR). tools/uninstall.sh takes it away again; the player's data
# folder (progress, levels, replays) is never touched by either.
set -euo pipefail
prefix="${HOME}/.local"
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) prefix="${2:?--prefix needs a folder}"; shift 2 ;;
    -h|--help) echo "usage: tools/install.sh [--prefix DIR]   (default: ~/.local)"; exit 0 ;;
    *) echo "install.sh: unknown argument $1 (try --help)" >&2; exit 64 ;;
  esac
done
source "$(dirname "$0")/linux-layout.sh"

build="$(mktemp -d)"
stage="$(mktemp -d)"
trap 'rm -rf "$build" "$stage"' EXIT
publish "$build"
# The menu runs the installed program by its full path: ~/.local/bin is not on every session's PATH.
lay_out "$build" "$stage" "$prefix/bin/snapline"

# An older install goes first, so files it had and this one lacks do not linger.
if [ -f "$prefix/lib/snapline/installed-files" ]; then
  "$(dirname "$0")/uninstall.sh" --prefix "$prefix" --quiet
fi

mkdir -p "$prefix"
{ (cd "$stage" && find . \( -type f -o -type l \) | sed 's|^\./||'); echo lib/snapline/installed-files; } | sort > "$build/installed-files"
mv "$build/installed-files" "$stage/lib/snapline/installed-files"
cp -R "$stage/." "$prefix/"

# Menus and icon themes look again; each tool is optional.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
echo "Snapline installed under $prefix: run $prefix/bin/snapline or pick it from the menu."
