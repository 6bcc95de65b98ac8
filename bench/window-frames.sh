#!/usr/bin/env bash
# The window's figures side by side in one run, under Xvfb and software OpenGL (llvmpipe):
#   frames at 300 and 1000 stickmen (one seed, so every run drops the same crowd) with the render level
#   chosen, with full detail kept and with the lowest level kept (with the process's CPU seconds where /usr/bin/time is there: on a busy machine they move
#   less than the frame times), and the first drawn frame of the game beside a bare Raylib-cs window opened
#   the same way.
# Usage: bench/window-frames.sh [runs]   (publishes both NativeAOT builds to $OUT, /tmp by default, first)
# The first run only lets the game note its renderer in the data folder: on a software renderer the later
# runs open the window without multisampling, as a player's second start would, and so does the bare window.
# On a shared machine run it on a set of cores: taskset -c 8-14 bench/window-frames.sh 10
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
out=${OUT:-/tmp}
game=$out/snapline-aot
bare=$out/snapline-bare-aot
dotnet publish src/Snapline.Desktop -c Release -r linux-x64 -p:PublishAot=true -o "$game" >/dev/null
dotnet publish bench/Snapline.BareWindow -c Release -r linux-x64 -p:PublishAot=true -o "$bare" >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
screen=(xvfb-run -a -s "-screen 0 1280x1024x24")
timed=()
[ -x /usr/bin/time ] && timed=(/usr/bin/time -f "cpu s: user %U, system %S, wall %e")
echo "machine: $(nproc) cores; load: $(cut -d' ' -f1-3 /proc/loadavg)"
SNAPLINE_REPORTING=0 "${screen[@]}" "$game/Snapline" --data-dir "$data" --no-reporting --frames 3 >/dev/null
echo "renderer: $(cat "$data/renderer.txt" 2>/dev/null || echo unknown)"
bareflags=()
grep -qiE "llvmpipe|softpipe|swrast|software rasterizer|swiftshader|basic render" "$data/renderer.txt" 2>/dev/null && bareflags=(--no-msaa)

for crowd in 300 1000; do
  for scale in auto 1 0.4-bare; do
    flag=()
    [ "$scale" = auto ] || flag=(--render-scale "$scale")
    echo "== --stress $crowd, render scale $scale, 900 frames, vsync and cap on"
    SNAPLINE_REPORTING=0 "${screen[@]}" "${timed[@]}" "$game/Snapline" --data-dir "$data" --no-reporting --stress "$crowd" \
      --seed 7 --frames 900 --stats "${flag[@]}" 2>&1 | grep -E "^(update|draw|frame) ms|render scale|fell behind|^cpu s" || true
  done
done

echo "== first drawn frame, $runs runs each, alternating (ms after the process started)"
for i in $(seq "$runs"); do
  b=$("${screen[@]}" "$bare/Snapline.BareWindow" "${bareflags[@]}" | sed -n 's/^first frame \([0-9]*\) ms.*/\1/p')
  g=$(SNAPLINE_REPORTING=0 "${screen[@]}" "$game/Snapline" --data-dir "$data" --no-reporting --frames 3 --stats \
      | sed -n 's/^first frame \([0-9]*\) ms.*/\1/p')
  echo "bare $b  game $g  ratio $(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.2f", g / b }')"
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
