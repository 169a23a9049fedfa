#!/usr/bin/env bash
# Takes the walk-through's feel screenshots with real keys and mouse: ./take.sh OUT_PREFIX [game options]
# (run under xvfb-run -a -s "-screen 0 1280x720x24"; the desktop project must be built).
set -u
out=$1; shift
here=$(cd "$(dirname "$0")" && pwd)
dll=$here/../../../src/HollowHouse.Desktop/bin/Debug/net10.0/hollow-house.dll
data=$(mktemp -d)
. "$here/../../../tests/HollowHouse.Desktop.Tests/walk-steps.sh"
dotnet "$dll" --data-dir "$data" --release walk-through "$@" &
GP=$!
for i in $(seq 1 150); do WID=$(xdotool search --name '^Hollow House$' 2>/dev/null | head -n 1); [ -n "$WID" ] && break; sleep 0.1; done
sleep 1
# The wallpaper: the hall's east wall, 3 m away.
look 450 0; shot "$out-wallpaper.png"; look -450 0
# Up against the hall's north wall: the wall up close; then the corner, turned towards it; then leaning into the west wall.
to_north_wall; shot "$out-wall.png"
to_corner; look -225 0; shot "$out-corner.png"; look 225 0
xdotool keydown q; sleep 0.8; shot "$out-lean.png"; xdotool keyup q; sleep 0.3
# Back to the door and through it to the table; a step back, looking down past its edge.
key d 0.85; key s 0.3; to_table; key s 0.3; look 0 280; shot "$out-table.png"
# The living room by its lamp alone: the flashlight off, looking across the room.
look 0 -280; look 300 0; tap t; shot "$out-lamp.png"
kill -TERM $GP; wait $GP
rm -rf "$data"
