#!/usr/bin/env bash
# Makes self-contained builds of Sonavera in dist/: one folder per platform (linux-x64, win-x64,
# osx-arm64), each with its assets, appsettings.json, credits and notices; the Linux build also as
# dist/sonavera-<version>-linux-x64.tar.gz with a menu entry, icons and install.sh.
#   tools/package.sh                 all three platforms
#   tools/package.sh linux-x64       only the ones named
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
version=${version:-0.0.0}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

for rid in "${rids[@]}"; do
  out="dist/$rid"
  rm -rf "$out"
  echo "Publishing $rid into $out"
  dotnet publish src/Sonavera -c Release -r "$rid" --self-contained -p:DebugType=none -o "$out" -v q -nologo
  cp ASSETS.md README.md tools/package/THIRD-PARTY-NOTICES.txt "$out/"
done

for rid in "${rids[@]}"; do
  [ "$rid" = linux-x64 ] || continue
  stage="dist/sonavera-$version-linux-x64"
  rm -rf "$stage"
  mkdir -p "$stage"
  cp -R dist/linux-x64 "$stage/app"
  cp tools/package/install.sh tools/package/sonavera.desktop "$stage/"
  command -v convert >/dev/null || { echo "ImageMagick's convert is needed for the icon sizes (apt install imagemagick)" >&2; exit 1; }
  for size in 16 24 32 48 64 128 256; do
    mkdir -p "$stage/icons/${size}x${size}"
    convert assets/logo.png -background none -gravity center -resize "${size}x${size}" -extent "${size}x${size}" "$stage/icons/${size}x${size}/sonavera.png"
  done
  tar -C dist -czf "$stage.tar.gz" "$(basename "$stage")"
  rm -rf "$stage"
  echo "Linux package: $stage.tar.gz"
done
