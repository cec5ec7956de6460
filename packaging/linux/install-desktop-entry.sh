#!/bin/sh
# Puts Selvor into the desktop's application menu, pointing at this folder (run it again after moving the folder).
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/selvor.png" "$icons/selvor.png"
sed -e "s|^Exec=.*|Exec=\"$here/Selvor\"|" -e "s|^Icon=.*|Icon=$icons/selvor.png|" "$here/selvor.desktop" > "$apps/selvor.desktop"
echo "installed $apps/selvor.desktop"
