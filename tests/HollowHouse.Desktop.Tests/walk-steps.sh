# Steps through the walk-through with real keys and mouse, for the window tests and the screenshots.
# Needs $WID (the game's window). Positions are the walk-through's: the player starts at the hall's south end.

# Holds a key for some seconds.
key() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; sleep 0.15; }

# A press the game sees: held longer than a frame.
tap() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; sleep 0.3; }

# Drags in the look area (x 20-90 % of the width, right of the stick's half) by dx, dy pixels, 10 pixels a step.
drag() {
  local dx=$1 dy=$2 x y n i
  x=$(( dx < 0 ? 1100 : 700 )); y=$(( dy < 0 ? 600 : 120 ))
  n=$(( (${dx#-} > ${dy#-} ? ${dx#-} : ${dy#-}) / 10 )); [ "$n" -lt 1 ] && n=1
  xdotool mousemove --window "$WID" $x $y; sleep 0.1; xdotool mousedown 1; sleep 0.1
  for i in $(seq 1 "$n"); do xdotool mousemove --window "$WID" $((x + dx * i / n)) $((y + dy * i / n)); sleep 0.02; done
  sleep 0.1; xdotool mouseup 1; sleep 0.2
}

# Turns by dx, dy pixels of drag (0.2 degrees a pixel), in drags of at most 200 pixels.
look() {
  local dx=$1 dy=$2 sx sy
  while [ "$dx" -ne 0 ] || [ "$dy" -ne 0 ]; do
    sx=$(( dx > 200 ? 200 : (dx < -200 ? -200 : dx) )); sy=$(( dy > 200 ? 200 : (dy < -200 ? -200 : dy) ))
    drag $sx $sy; dx=$((dx - sx)); dy=$((dy - sy))
  done
}

# Saves what the window shows now.
shot() { sleep 0.6; import -window "$WID" "$1"; }

# Up against the hall's north wall, left of the door, facing it.
to_north_wall() { key a 0.7; key w 2.5; }

# On along that wall into the corner with the west wall, still facing north.
to_corner() { key a 1.2; }

# Straight on through the hall door to the living-room table, stopped by its top.
to_table() { key w 3.4; }
