#!/usr/bin/env bash
# Installs this unpacked Velloran folder for the current user: the folder goes to
# ~/.local/share/velloran-game, a "velloran" command into ~/.local/bin, and the menu entry and
# icon where the desktop looks for them. Run it again after unpacking a newer release.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
target="$data/velloran-game"
mkdir -p "$target" "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
if [ "$here" != "$target" ]; then
  rm -rf "$target"
  cp -a "$here" "$target"
fi
ln -sf "$target/Velloran" "$HOME/.local/bin/velloran"
sed "s|^Exec=.*|Exec=$target/Velloran|" "$target/velloran.desktop" > "$data/applications/velloran.desktop"
cp "$target/velloran.png" "$data/icons/hicolor/256x256/apps/velloran.png"
echo "Velloran is installed: start it from the menu or with 'velloran' (~/.local/bin must be on PATH)."
