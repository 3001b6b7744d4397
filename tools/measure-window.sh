#!/bin/bash
# Opens the busiest level (map2/14 unless LEVEL is given) of the published game in a WIDTH × HEIGHT window on a private
# virtual screen, drags the mouse back and forth across the cake for SECONDS with xdotool, and
# prints the game's frame-stats lines (whole frame and the game's own work, bytes allocated a frame, gen0 collections).
# FPS (default 0, uncapped) caps the frame rate: 60 plays as a player sees it (for counting gen0 collections).
# Usage: tools/measure-window.sh PUBLISH_DIR WIDTH HEIGHT [SECONDS] [LEVEL] [FPS]
set -eu
app="$1/Pelvrin.Desktop"
w="$2"; h="$3"; secs="${4:-16}"; level="${5:-map2/14}"; fps="${6:-0}"
work=$(mktemp -d)
display=":$((50 + RANDOM % 40))"
Xvfb "$display" -screen 0 2200x2200x24 >/dev/null 2>&1 &
xvfb=$!
cleanup() { kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
sleep 1
DISPLAY="$display" "$app" --level "$level" --frame-stats --fps "$fps" --width "$w" --height "$h" --data-dir "$work/data" > "$work/log" 2>&1 &
game=$!
sleep 5
win=$(DISPLAY="$display" xdotool search --name Pelvrin | head -1)
DISPLAY="$display" xdotool windowmove "$win" 0 0
sleep 0.5
# Design pixels are 100 a world unit, y down from 19.2; the window shows the design at w / 1080.
pixel() { awk -v x="$1" -v y="$2" -v s="$(awk -v w="$w" 'BEGIN { print w / 1080 }')" 'BEGIN { printf "%d %d\n", x * 100 * s, (19.2 - y) * 100 * s }'; }
read -r x0 y0 < <(pixel 1.8 12.0)
read -r x1 y1 < <(pixel 9.0 4.0)
DISPLAY="$display" xdotool mousemove --window "$win" "$x0" "$y0" mousedown 1
end=$((SECONDS + secs))
while [ "$SECONDS" -lt "$end" ]; do
  for k in $(seq 0 20) $(seq 20 -1 0); do
    DISPLAY="$display" xdotool mousemove --window "$win" $((x0 + (x1 - x0) * k / 20)) $((y0 + (y1 - y0) * k / 20))
    sleep 0.03
  done
done
DISPLAY="$display" xdotool mouseup 1
sleep 0.5
kill "$game"; wait "$game" 2>/dev/null || true
grep -E "Frame time" "$work/log" | sed 's/^\[info\] //'
uptime
