#!/bin/sh
# Puts MilkBrawl in the desktop's application menu, pointing at this folder (run it again after moving the folder).
# To take it out again: rm ~/.local/share/applications/milkbrawl.desktop
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
  *[\"\`\$\\\|\&]*) echo "the folder's name has a character a menu entry cannot hold; move the game to a plainer path: $here" >&2; exit 1 ;;
esac
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed "s|@DIR@|$here|g" "$here/milkbrawl.desktop" > "$apps/milkbrawl.desktop"
chmod 644 "$apps/milkbrawl.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "MilkBrawl is in the application menu ($apps/milkbrawl.desktop)"
