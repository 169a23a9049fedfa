#!/usr/bin/env bash
# Takes the walk-through's feel screenshots with real keys and mouse: ./take.sh OUT_PREFIX [game options]
# (run under xvfb-run -a -s "-screen 0 1280x720x24"; the desktop project must be built).
set -u
out=$1; shift
here=$(cd "$(dirname "$0")" && pwd)
dll=$here/../../../src/HollowHouse.Desktop/bin/Debug/net10.0/hollow-house.dll
data=$(mktemp -d)
shot() { sleep 0.6; import -window "$WID" "${out}-$1.png"; }
key() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
# Look by dragging in the look area (x 20-90 % of the width, right of the stick's half): dx, dy in pixels,
# in drags of at most 200 pixels, 10 pixels a step.
drag() {
  local dx=$1 dy=$2 x y n i
  x=$(( dx < 0 ? 1100 : 700 )); y=$(( dy < 0 ? 600 : 120 ))
  n=$(( (${dx#-} > ${dy#-} ? ${dx#-} : ${dy#-}) / 10 )); [ "$n" -lt 1 ] && n=1
  xdotool mousemove --window "$WID" $x $y; sleep 0.1; xdotool mousedown 1; sleep 0.1
  for i in $(seq 1 "$n"); do xdotool mousemove --window "$WID" $((x + dx * i / n)) $((y + dy * i / n)); sleep 0.02; done
  sleep 0.1; xdotool mouseup 1; sleep 0.2
}
look() {
  local dx=$1 dy=$2 sx sy
  while [ "$dx" -ne 0 ] || [ "$dy" -ne 0 ]; do
    sx=$(( dx > 200 ? 200 : (dx < -200 ? -200 : dx) )); sy=$(( dy > 200 ? 200 : (dy < -200 ? -200 : dy) ))
    drag $sx $sy; dx=$((dx - sx)); dy=$((dy - sy))
  done
}
dotnet "$dll" --data-dir "$data" --release walk-through "$@" &
GP=$!
for i in $(seq 1 150); do WID=$(xdotool search --name '^Hollow House$' 2>/dev/null | head -n 1); [ -n "$WID" ] && break; sleep 0.1; done
sleep 1
# The wallpaper: the hall's east wall, 3 m away.
look 450 0; shot wallpaper; look -450 0
# Up against the hall's north wall, left of the door: the wall up close.
key a 0.7; key w 2.5; shot wall
# The corner: slid along the wall to the west wall and turned towards the corner.
key a 1.2; look -225 0; shot corner
# Leaning left into the west wall.
xdotool keydown q; sleep 0.8; shot lean; xdotool keyup q; sleep 0.3
# Back along the wall to the door, through it to the table; look down past its edge.
look 225 0; key d 0.85; key s 0.3; key w 3.5; look 0 300; shot table
kill -TERM $GP; wait $GP
rm -rf "$data"
