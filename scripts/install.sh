#!/bin/sh
# Installs Tile Cascade for this user from the published folder this script lies in (publishing puts
# it there): the game, one file, as the command ~/.local/bin/tile-cascade, and a menu entry with its
# icon under ~/.local/share (or $XDG_DATA_HOME). Installing again replaces the game; quit it first.
# `install.sh --remove` takes it all away again, with the copy the game unpacks at its first start;
# the player's progress and settings (~/.local/share/tile-cascade) are never touched.
set -eu

if [ -z "${HOME:-}" ]; then
  echo "install.sh: HOME is not set, so there is no place to install to" >&2
  exit 1
fi
data=${XDG_DATA_HOME:-}
# The XDG rules say a relative value is to be ignored.
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
command="$HOME/.local/bin/tile-cascade"
entry="$data/applications/tile-cascade.desktop"
icon="$data/icons/hicolor/256x256/apps/tile-cascade.png"
# Where the runtime unpacks the file at its first start: a folder named like the file.
unpacked="${DOTNET_BUNDLE_EXTRACT_BASE_DIR:-$HOME/.net}/tile-cascade"

refresh_menu() {
  if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$data/applications" 2>/dev/null || true
  fi
}

case "${1:-}" in
  "") ;;
  --remove)
    rm -f "$command" "$entry" "$icon"
    rm -rf "$unpacked"
    refresh_menu
    echo "Tile Cascade removed; the player's data in $data/tile-cascade is kept."
    exit 0
    ;;
  *)
    echo "usage: install.sh [--remove]" >&2
    exit 2
    ;;
esac

from=$(cd "$(dirname "$0")" && pwd -P)
for part in TileCascade tile-cascade.desktop tile-cascade.png; do
  if [ ! -f "$from/$part" ]; then
    echo "install.sh: $from is not a published game (there is no $part); publish one with" >&2
    echo "  dotnet publish src/TileCascade -c Release -r linux-x64 -o artifacts/linux-x64" >&2
    echo "and run artifacts/linux-x64/install.sh" >&2
    exit 1
  fi
done
# The menu entry names the game by its full path, inside double quotes: characters the entry would
# have to escape are refused rather than guessed at.
case "$command" in
  *[\"\`\$\\%]*)
    echo "install.sh: the path $command holds a character a menu entry cannot name plainly" >&2
    exit 1
    ;;
esac

mkdir -p "$(dirname "$command")" "$(dirname "$entry")" "$(dirname "$icon")"
# Copied beside the old game, then renamed over it: a failed copy leaves the old one as it was.
cp "$from/TileCascade" "$command.new"
mv "$command.new" "$command"
# The old game's unpacked copy goes; the new one unpacks at its first start.
rm -rf "$unpacked"
cp "$from/tile-cascade.png" "$icon"
EXEC_LINE="\"$command\"" TRY_EXEC="$command" awk '
  /^Exec=/ { print "Exec=" ENVIRON["EXEC_LINE"]; next }
  /^TryExec=/ { next }
  { print }
  /^\[Desktop Entry\]/ { print "TryExec=" ENVIRON["TRY_EXEC"] }
' "$from/tile-cascade.desktop" > "$entry.new"
mv "$entry.new" "$entry"
refresh_menu

echo "Tile Cascade installed as $command"
echo "  menu entry: $entry"
case ":${PATH:-}:" in
  *":$HOME/.local/bin:"*) ;;
  *) echo "  ($HOME/.local/bin is not on PATH: start the game from the menu or as $command)" ;;
esac
