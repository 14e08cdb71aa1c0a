#!/usr/bin/env bash
# Takes the Earth night map (city lights) from Debian's xplanet-images (NASA Visible Earth imagery,
# not copyrighted) and writes it as assets/textures/night.jpg, 2048 x 1024, equirectangular.
#     bash tools/images/make_night.sh
# Needs xplanet-images and imagemagick.
set -euo pipefail
cd "$(dirname "$0")/../.."
src=/usr/share/xplanet/images/night.jpg
convert=/usr/bin/convert
if [ ! -f "$src" ]; then
  echo "make_night: $src missing; install it with:  sudo apt-get install -y xplanet-images" >&2; exit 1
fi
if [ ! -x "$convert" ]; then
  echo "make_night: ImageMagick missing; install it with:  sudo apt-get install -y imagemagick" >&2; exit 1
fi
mkdir -p assets/textures
size=$(/usr/bin/identify -format '%wx%h' "$src")
if [ "$size" = "2048x1024" ]; then
  cp "$src" assets/textures/night.jpg.tmp
else
  "$convert" "$src" -resize '2048x1024!' -quality 90 assets/textures/night.jpg.tmp
fi
mv assets/textures/night.jpg.tmp assets/textures/night.jpg
echo "make_night: assets/textures/night.jpg ($(/usr/bin/identify -format '%wx%h' assets/textures/night.jpg), from $src of $size)"
