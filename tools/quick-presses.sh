#!/usr/bin/env bash
# How many of N quick presses flip the sound switch in the real window, on a virtual screen.
#   tools/quick-presses.sh click|key|xdo-key|gapMS [N] [Snapline.dll or a native Snapline]
# click: xdotool's click (press and release back to back); key: M tapped the same way (--delay 0);
# xdo-key: plain `xdotool key m` (its default delay); gapMS: press, wait MS milliseconds, release.
set -euo pipefail
kind=$1
n=${2:-10}
dll=${3:-$(dirname "$0")/../src/Snapline.Desktop/bin/Debug/net10.0/Snapline.dll}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export kind n dll data
xvfb-run -a bash -c '
  case $dll in *.dll) run=(dotnet "$dll") ;; *) run=("$dll") ;; esac
  "${run[@]}" --data-dir "$data" >"$data/out.txt" 2>&1 &
  game=$!
  for _ in $(seq 100); do w=$(xdotool search --onlyvisible --name "^Snapline$" 2>/dev/null | head -1 || true); [ -n "$w" ] && break; sleep 0.2; done
  # The sound switch: (-445, 850) on the 1080 x 1920 canvas, in the 540 x 960 window.
  xdotool mousemove --window "$w" 48 55 windowfocus "$w"
  sound() { grep -o "\"Sound\": *[0-9]" "$data/prefs.json" 2>/dev/null | grep -o "[0-9]$" || echo ?; }
  # A held press until one takes: the game is up and the switch has slid in.
  start=$(sound)
  for try in $(seq 30); do
    start=$(sound); xdotool mousedown 1 sleep 0.1 mouseup 1; sleep 2
    [ "$start" != "?" ] && [ "$(sound)" != "$start" ] && break
    [ "$try" = 30 ] && { echo "the sound switch never answered a held press" >&2; kill "$game"; exit 1; }
  done
  sleep 1
  last=$(sound); taken=0
  for _ in $(seq "$n"); do
    case $kind in
      click) xdotool click 1 ;;
      key) xdotool key --delay 0 m ;;
      xdo-key) xdotool key m ;;
      gap*) xdotool mousedown 1 sleep "$(awk "BEGIN { print ${kind#gap} / 1000 }")" mouseup 1 ;;
    esac
    sleep 0.3
    now=$(sound); [ "$now" != "$last" ] && taken=$((taken + 1)); last=$now
  done
  echo "$kind: $taken of $n presses flipped the sound switch"
  kill "$game"; wait "$game" 2>/dev/null || true
'
