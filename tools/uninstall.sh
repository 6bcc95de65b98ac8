#!/usr/bin/env bash
# Removes what tools/install.sh put under ~/.local (or --prefix DIR), by the list it kept, and the
# folders left empty. The player's data folder (progress, levels, replays) stays.
set -euo pipefail
prefix="${HOME}/.local"
quiet=0
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) prefix="${2:?--prefix needs a folder}"; shift 2 ;;
    --quiet) quiet=1; shift ;;
    -h|--help) echo "usage: tools/uninstall.sh [--prefix DIR]   (default: ~/.local)"; exit 0 ;;
    *) echo "uninstall.sh: unknown argument $1 (try --help)" >&2; exit 64 ;;
  esac
done

list="$prefix/lib/snapline/installed-files"
if [ ! -f "$list" ]; then
  echo "Snapline is not installed under $prefix (no $list)." >&2
  exit 1
fi

# Only names the install wrote, each inside the prefix: a damaged list cannot reach outside it.
while IFS= read -r name; do
  case "$name" in ''|/*|*..*) continue ;; esac
  rm -f -- "$prefix/$name"
done < <(grep -v '^lib/snapline/installed-files$' "$list")
rm -f -- "$list"
for dir in lib/snapline share/icons/hicolor share/applications share/metainfo; do
  [ -d "$prefix/$dir" ] && find "$prefix/$dir" -depth -type d -empty -delete
done

command -v update-desktop-database >/dev/null 2>&1 && [ -d "$prefix/share/applications" ] && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -d "$prefix/share/icons/hicolor" ] && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
[ "$quiet" = 1 ] || echo "Snapline removed from $prefix; the data folder with your progress is kept."
