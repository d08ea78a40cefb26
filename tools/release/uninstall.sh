#!/bin/sh
# Removes what install.sh put under ~/.local. Progress, settings and logs are the player's and are kept.
set -eu

data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
state="${XDG_STATE_HOME:-$HOME/.local/state}"
app="$HOME/.local/lib/ridgehaul"
bin="$HOME/.local/bin/ridgehaul"

# Only our own link: a ridgehaul command from somewhere else is left alone.
if [ -L "$bin" ] && [ "$(readlink "$bin")" = "$app/Ridgehaul" ]; then rm -f "$bin"; fi
rm -f "$data/applications/ridgehaul.desktop"
rm -f "$data/icons/hicolor/256x256/apps/ridgehaul.png" "$data/icons/hicolor/64x64/apps/ridgehaul.png"
rm -rf "$app"

if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
echo "Ridgehaul is removed."
echo "Your progress and settings ($data/ridgehaul) and logs ($state/ridgehaul) are kept; delete those folders to remove them too."
