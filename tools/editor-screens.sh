#!/bin/bash
# Takes the level editor's pictures in docs/screens (or OUT) on a private virtual screen, driving a 1200 × 1200 editor
# window with xdotool as a designer would: map1/04 checked, then a chocolate wall deleted and the save refused; a new
# level shaped from a blank (a dome, its ball and cup, a hint, an idea), saved, checked, a failing trial replayed and
# the level played and won. It works on a copy of content/, so no level file of the repository is written.
# Run it from the repository root after `dotnet build`. Usage: tools/editor-screens.sh [OUT]
set -eu
out=$(realpath "${1:-docs/screens}")
app=src/desktop/bin/Debug/net10.0/Pelvrin.Desktop.dll
W=1200
work=$(mktemp -d)
display=":$((50 + RANDOM % 40))"
Xvfb "$display" -screen 0 1400x1300x24 >/dev/null 2>&1 &
xvfb=$!
cleanup() { kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
sleep 1
export DISPLAY="$display"

# Design pixels (the editor's 1920 × 1920 view) to the window's.
px() { echo $(( $1 * W / 1920 )); }

# session LEVEL-OR-EMPTY ACTIONS...: c X Y click, m X Y move, d X1 Y1 X2 Y2 drag, k KEY, K KEY with Ctrl held,
# t TEXT, w SECONDS, s NAME saves the window as OUT/NAME.png.
session() {
  local level=$1; shift
  rm -rf "$work/content" && cp -r content "$work/content"
  rm -f "$work/content/levels/map1/01.json"
  dotnet "$app" edit $level --content "$work/content" --data-dir "$work/data" --width $W --height $W > "$work/log" 2>&1 &
  local editor=$!
  sleep 5
  local win
  win=$(xdotool search --name Pelvrin | head -1)
  xdotool windowmove "$win" 0 0
  sleep 0.5
  while [ $# -gt 0 ]; do
    case $1 in
      c) xdotool mousemove --window "$win" "$(px $2)" "$(px $3)" click 1; shift 3 ;;
      m) xdotool mousemove --window "$win" "$(px $2)" "$(px $3)"; shift 3 ;;
      d) xdotool mousemove --window "$win" "$(px $2)" "$(px $3)" mousedown 1
         for i in $(seq 1 20); do
           xdotool mousemove --window "$win" "$(px $(( $2 + ($4 - $2) * i / 20 )))" "$(px $(( $3 + ($5 - $3) * i / 20 )))"
           sleep 0.04
         done
         sleep 0.1; xdotool mouseup 1; shift 5 ;;
      k) xdotool key --window "$win" "$2"; shift 2 ;;
      # A chord as a hand makes it: Ctrl held over several frames.
      K) xdotool keydown ctrl; sleep 0.3; xdotool key "$2"; sleep 0.3; xdotool keyup ctrl; shift 2 ;;
      t) xdotool type --window "$win" "$2"; shift 2 ;;
      w) sleep "$2"; shift 2 ;;
      s) import -window "$win" -strip -define png:compression-level=9 "$out/$2.png"; echo "$out/$2.png"; shift 2 ;;
      *) echo "unknown action $1" >&2; exit 2 ;;
    esac
    sleep 0.4
  done
  kill "$editor"; wait "$editor" 2>/dev/null || true
}

# Panel controls, in design pixels.
check="1660 170"; play="1500 170"
tab_cake="1204 260"; tab_pieces="1416 260"; tab_hints="1600 260"; tab_idea="1796 260"

session map1/04 c $check w 15 m 700 1300 w 1 s editor-lab \
  c 1577 362 c 1494 698 k Delete K s w 1 s editor-refused

# The dome: an outline of five points; the ball dragged onto its top, the cup (by its wall) under it.
dome="c 120 1600 c 960 1600 c 960 1160 c 540 820 c 120 1160 k Return"
session "" c $tab_cake c 1686 432 $dome \
  c $tab_pieces d 158 499 540 790 d 139 1800 540 1800 c 540 1790 m 900 1400 w 1 s editor-pieces \
  c $tab_hints d 540 810 540 1680 \
  c $tab_idea c 1498 563 t "Tunnel down through the dome." k Return K s k Return w 1 \
  c $check w 25 s editor-lab-failing \
  c 1500 1811 w 12 s editor-replay c 1312 602 w 2 \
  c $play w 2 d 540 810 540 1680 w 6 s editor-play-won
