#!/usr/bin/env bash
# Regenerates every packaged content file, in dependency order:
#   1. the published files and their offline copies, and the voice-text export (python3)
#   2. the frequency loops and the pyramid tone          (vorbis-tools)
#   3. the voice-overs and guide clips                   (espeak-ng, sox, vorbis-tools)
#   4. the star songs and button sounds                  (sox, vorbis-tools)
#   5. the Earth day map and the logo                    (xplanet-images, imagemagick, python3-pil, fonts-open-sans)
# One-time setup on Debian:
#   sudo apt-get update && sudo apt-get install -y sox libsox-fmt-all espeak-ng vorbis-tools \
#        xplanet-images imagemagick python3-pil fonts-open-sans
# The results are committed, so a checkout needs none of these tools to build or run the app.
set -euo pipefail
cd "$(dirname "$0")/.."
missing=()
for tool in python3 oggenc oggdec ogginfo sox soxi espeak-ng; do
  command -v "$tool" >/dev/null 2>&1 || missing+=("$tool")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "make-all: missing ${missing[*]}; install them with:" >&2
  echo "  sudo apt-get update && sudo apt-get install -y sox libsox-fmt-all espeak-ng vorbis-tools xplanet-images imagemagick python3-pil fonts-open-sans" >&2
  exit 1
fi
python3 tools/content/make_content.py
python3 tools/audio/make_loops.py
python3 tools/audio/make_voices.py
python3 tools/audio/make_sounds.py
bash tools/images/make_earth.sh
bash tools/images/make_night.sh
python3 tools/grids/make_grid.py
/usr/bin/python3 tools/images/make_logo.py
du -sh assets/Frequencies assets/Scanner assets/Sounds assets/textures assets/offline
echo "make-all: total packaged audio $(find assets -name '*.ogg' -print0 | du -ch --files0-from=- | tail -1 | cut -f1)"
