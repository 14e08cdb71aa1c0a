#!/usr/bin/env sh
# Installs Sonavera for the current user under the XDG folders (no root needed):
#   the program in $XDG_DATA_HOME/sonavera/app, a `sonavera` command in ~/.local/bin,
#   the menu entry and the icons. Run it from the unpacked folder. `./install.sh --uninstall` removes it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
bin=$HOME/.local/bin
app=$data/sonavera/app

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$app"
  rm -f "$bin/sonavera" "$data/applications/sonavera.desktop"
  for f in "$data"/icons/hicolor/*/apps/sonavera.png; do [ -e "$f" ] && rm -f "$f"; done
  rmdir "$data/sonavera" 2>/dev/null || true
  echo "Sonavera is removed. Your playlists and settings stay in $data/Sonavera."
  exit 0
fi

mkdir -p "$app" "$bin" "$data/applications"
# A fresh copy each time, so an update leaves no stale files behind.
rm -rf "$app.new"
cp -R "$here/app" "$app.new"
rm -rf "$app"
mv "$app.new" "$app"
chmod +x "$app/Sonavera"
ln -sf "$app/Sonavera" "$bin/sonavera"
sed "s|@BIN@|$app/Sonavera|" "$here/sonavera.desktop" > "$data/applications/sonavera.desktop"
for dir in "$here"/icons/*; do
  size=$(basename "$dir")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/sonavera.png" "$data/icons/hicolor/$size/apps/sonavera.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Sonavera is installed: start it from the menu or with 'sonavera' ($bin is on your PATH in most desktops)."
