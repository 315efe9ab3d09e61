#!/usr/bin/env bash
# Draws the game's icon (the main menu's game icon: a dark car on an orange tile) into src/CarGame/Icon with
# ImageMagick: CarGame.png (256 px, the window's and the desktop's icon) and CarGame.ico (16 to 256 px, the Windows
# executable's). Run it again after changing the drawing; the files it writes are kept in the repository.
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/CarGame/Icon
size=256

# A shape of the menu icon: centre (x, y) and extent (w, h) in icon sizes, y up from the middle, corner radius r.
shape() {
  awk -v s="$size" -v x="$1" -v y="$2" -v w="$3" -v h="$4" -v r="$5" 'BEGIN {
    cx = s / 2 + x * s; cy = s / 2 - y * s
    printf "roundrectangle %.2f,%.2f %.2f,%.2f %.2f,%.2f", cx - w * s / 2, cy - h * s / 2, cx + w * s / 2, cy + h * s / 2, r * s, r * s
  }'
}

accent='#FF7A1A'
rim='#FFB070'
ink='#161B26'
border=$(awk -v s="$size" 'BEGIN { printf "%.2f", s * 0.05 }')
tile=$(awk -v s="$size" -v b="$border" 'BEGIN { h = b / 2; printf "roundrectangle %.2f,%.2f %.2f,%.2f %.2f,%.2f", h, h, s - 1 - h, s - 1 - h, s * 0.24, s * 0.24 }')

mkdir -p "$out"
convert -size ${size}x${size} xc:none \
  -fill "$accent" -stroke "$rim" -strokewidth "$border" -draw "$tile" -stroke none \
  -fill "rgba(22,27,38,0.55)" -draw "$(shape 0 -0.33 0.84 0.05 0.025)" \
  -fill "$ink" -draw "$(shape -0.05 0.12 0.46 0.24 0.09)" -draw "$(shape 0 -0.04 0.82 0.23 0.09)" \
  -fill "$accent" -draw "$(shape -0.05 0.13 0.3 0.11 0.035)" \
  -fill "$ink" -draw "$(shape -0.23 -0.17 0.22 0.22 0.11)" -draw "$(shape 0.23 -0.17 0.22 0.22 0.11)" \
  -fill "$accent" -draw "$(shape -0.23 -0.17 0.08 0.08 0.04)" -draw "$(shape 0.23 -0.17 0.08 0.08 0.04)" \
  -define png:exclude-chunks=date,time -strip "PNG32:$out/CarGame.png"
convert "$out/CarGame.png" -define icon:auto-resize=256,128,64,48,32,16 "$out/CarGame.ico"
echo "Drew $out/CarGame.png and $out/CarGame.ico"
