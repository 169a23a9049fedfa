#!/usr/bin/env bash
# Draws the game's icon (a dark house on a hill under the moon, one window lit) with ImageMagick, at each size the
# hicolor theme looks in. The PNGs are kept in the repository beside this script: run it again after changing the drawing.
set -euo pipefail
cd "$(dirname "$0")"
command -v convert >/dev/null || { echo "error: draw-icon.sh needs ImageMagick's convert (Debian: imagemagick)." >&2; exit 1; }

# Drawn once on a 512 px square, then scaled down: the shapes are broad enough to read at 16 px.
big=$(mktemp --suffix=.png)
trap 'rm -f "$big"' EXIT
# The night, the moon (a crescent: a disc with the sky over part of it), the hill and the house with its chimney, the
# lit window with its cross; then the corners rounded off.
convert -size 512x512 xc:'#1b1f3a' \
  -fill '#e9e4c8' -draw 'circle 372,136 372,194' \
  -fill '#1b1f3a' -draw 'circle 398,118 398,170' \
  -fill '#0b0c14' -draw 'ellipse 256,540 330,120 180,360' \
  -draw 'polygon 120,440 120,270 256,150 392,270 392,440' \
  -draw 'rectangle 318,170 352,250' \
  -fill '#f2b640' -draw 'rectangle 222,290 290,362' \
  -fill '#0b0c14' -draw 'rectangle 251,290 261,362' -draw 'rectangle 222,321 290,331' \
  \( -size 512x512 xc:black -fill white -draw 'roundrectangle 16,16 495,495 84,84' \) \
  -alpha off -compose CopyOpacity -composite \
  "$big"

for n in 16 24 32 48 64 128 256; do
  mkdir -p "icons/hicolor/${n}x${n}/apps"
  # No time stamps or other text chunks: the same drawing gives the same files.
  convert "$big" -filter Lanczos -resize "${n}x${n}" -strip -define png:exclude-chunks=date,time \
    "icons/hicolor/${n}x${n}/apps/hollow-house.png"
done
echo "Icons drawn in $(pwd)/icons/hicolor."
