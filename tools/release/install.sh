#!/bin/sh
# Installs Ridgehaul for this user under ~/.local, no root needed. Run it from the unpacked release:
#   the game in ~/.local/lib/ridgehaul, the command ~/.local/bin/ridgehaul, the menu entry and the
#   icons in $XDG_DATA_HOME (else ~/.local/share). Running it again replaces an older install.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
app="$HOME/.local/lib/ridgehaul"
bin="$HOME/.local/bin"

if [ ! -x "$here/game/Ridgehaul" ] || [ ! -f "$here/ridgehaul.desktop" ]; then
  echo "install.sh: run me from the unpacked Ridgehaul folder (game/Ridgehaul is not next to me)" >&2
  exit 1
fi

mkdir -p "$HOME/.local/lib" "$bin" "$data/applications"
# Copy beside the old install first, so a failed copy leaves the old one working.
rm -rf "$app.new"
cp -R "$here/game" "$app.new"
cp "$here/uninstall.sh" "$app.new/uninstall.sh"
rm -rf "$app"
mv "$app.new" "$app"
ln -sfn "$app/Ridgehaul" "$bin/ridgehaul"

for size in 256 64; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/ridgehaul-$size.png" "$data/icons/hicolor/${size}x${size}/apps/ridgehaul.png"
done
# The menu starts the game by its full path: ~/.local/bin is not always on the desktop's PATH.
sed "s|^Exec=.*|Exec=\"$bin/ridgehaul\"|" "$here/ridgehaul.desktop" > "$data/applications/ridgehaul.desktop.new"
mv "$data/applications/ridgehaul.desktop.new" "$data/applications/ridgehaul.desktop"

if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi

echo "Ridgehaul is installed: $app"
echo "Start it from your applications menu, or with: $bin/ridgehaul"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it to start the game with just 'ridgehaul'.)" ;; esac
echo "To remove it: $app/uninstall.sh"
