#!/usr/bin/env bash
# Runs a published linux-x64 archive as a player would: unpacked into a fresh folder, started with nothing of the
# developer's machine about it (only DISPLAY and HOME; no PATH, so no .NET SDK), on its own virtual screen for a few
# hundred frames. Fails unless it exits cleanly, draws a picture that is not blank, and logs its version first.
# Usage: scripts/run-published.sh dist/hollow-house-VERSION-linux-x64.tar.gz [SCREENSHOT]
set -euo pipefail
archive=$(realpath "$1")
shot_copy=${2:-}
fail() { echo "error: $*" >&2; exit 1; }
for tool in Xvfb identify; do command -v "$tool" >/dev/null || fail "$tool is not installed (.ci/run installs it)."; done

work=$(mktemp -d)
xvfb=
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
mkdir "$work/unpacked" "$work/home"
tar -C "$work/unpacked" -xzf "$archive"
game=$(echo "$work"/unpacked/*/hollow-house)
[ -x "$game" ] || fail "the archive holds no hollow-house executable."

# A screen of its own: Xvfb picks a free display number and writes it to fd 3.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 1 50); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || fail "Xvfb did not start."
display=":$(cat "$work/display")"

shot="$work/frame.png"
env -i DISPLAY="$display" HOME="$work/home" "$game" --frames 300 --screenshot "$shot" > "$work/out.txt" 2>&1 \
  || { cat "$work/out.txt"; fail "the published game did not run to its last frame."; }
[ -f "$shot" ] || { cat "$work/out.txt"; fail "the published game saved no screenshot."; }
# A blank frame is one colour; the game's first screen has text, a door and its shades.
colours=$(identify -format '%k' "$shot")
[ "$colours" -ge 16 ] || fail "the published game drew a blank frame ($colours colours)."
version=$(env -i HOME="$work/home" "$game" --version)
log="$work/home/.local/share/hollow-house/hollow-house.log"
head -n 1 "$log" | grep -qF "Hollow House $version, release 'game'" || fail "the log's first line does not name version $version: $(head -n 1 "$log")"
[ -z "$shot_copy" ] || cp "$shot" "$shot_copy"
echo "The published build ($version) ran 300 frames with no SDK on PATH and drew $colours colours."
