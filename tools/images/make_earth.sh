#!/usr/bin/env bash
# Takes the Earth day map from Debian's xplanet-images (NASA Visible Earth imagery, not
# copyrighted) and writes it as assets/textures/earth.jpg, 2048 x 1024, equirectangular.
#     bash tools/images/make_earth.sh
# Needs xplanet-images and imagemagick.
set -euo pipefail
cd "$(dirname "$0")/../.."
src=/usr/share/xplanet/images/earth.jpg
convert=/usr/bin/convert
if [ ! -f "$src" ]; then
  echo "make_earth: $src missing; install it with:  sudo apt-get install -y xplanet-images" >&2; exit 1
fi
if [ ! -x "$convert" ]; then
  echo "make_earth: ImageMagick missing; install it with:  sudo apt-get install -y imagemagick" >&2; exit 1
fi
mkdir -p assets/textures
size=$(/usr/bin/identify -format '%wx%h' "$src")
if [ "$size" = "2048x1024" ]; then
  cp "$src" assets/textures/earth.jpg.tmp
else
  "$convert" "$src" -resize '2048x1024!' -quality 90 assets/textures/earth.jpg.tmp
fi
mv assets/textures/earth.jpg.tmp assets/textures/earth.jpg
echo "make_earth: assets/textures/earth.jpg ($(/usr/bin/identify -format '%wx%h' assets/textures/earth.jpg), from $src of $size)"
