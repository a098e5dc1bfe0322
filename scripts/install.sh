#!/bin/sh
# Installs Tile Cascade for this user from the published folder this script lies in (publishing puts
# it there): the game goes to ~/.local/lib/tile-cascade, the command `tile-cascade` to ~/.local/bin,
# and a menu entry with its icon to ~/.local/share (or $XDG_DATA_HOME). Installing again replaces
# the game. `install.sh --remove` takes all four away again; the player's progress and settings
# (~/.local/share/tile-cascade) are never touched.
set -eu

if [ -z "${HOME:-}" ]; then
  echo "install.sh: HOME is not set, so there is no place to install to" >&2
  exit 1
fi
data=${XDG_DATA_HOME:-}
# The XDG rules say a relative value is to be ignored.
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/tile-cascade"
command="$HOME/.local/bin/tile-cascade"
entry="$data/applications/tile-cascade.desktop"
icon="$data/icons/hicolor/256x256/apps/tile-cascade.png"

refresh_menu() {
  if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$data/applications" 2>/dev/null || true
  fi
}

case "${1:-}" in
  "") ;;
  --remove)
    rm -rf "$lib"
    rm -f "$command" "$entry" "$icon"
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
for part in TileCascade content Drawing Fonts tile-cascade.desktop tile-cascade.png; do
  if [ ! -e "$from/$part" ]; then
    echo "install.sh: $from is not a published game (there is no $part); publish one with" >&2
    echo "  dotnet publish src/TileCascade -c Release -r linux-x64 -o artifacts/linux-x64" >&2
    echo "and run artifacts/linux-x64/install.sh" >&2
    exit 1
  fi
done
# The menu entry names the game by its full path, inside double quotes: characters the entry would
# have to escape are refused rather than guessed at.
case "$lib" in
  *[\"\`\$\\%]*)
    echo "install.sh: the install path $lib holds a character a menu entry cannot name plainly" >&2
    exit 1
    ;;
esac

mkdir -p "$(dirname "$lib")" "$(dirname "$command")" "$(dirname "$entry")" "$(dirname "$icon")"
if [ -d "$lib" ] && [ "$(cd "$lib" && pwd -P)" = "$from" ]; then
  echo "install.sh: this is the installed copy already ($lib)" >&2
  exit 1
fi
# The new copy is complete before the old one goes, so a failed copy leaves the old game as it was.
rm -rf "$lib.new"
cp -R "$from" "$lib.new"
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sfn "$lib/TileCascade" "$command"
cp "$from/tile-cascade.png" "$icon"
exec_line="\"$lib/TileCascade\""
EXEC_LINE=$exec_line TRY_EXEC="$lib/TileCascade" awk '
  /^Exec=/ { print "Exec=" ENVIRON["EXEC_LINE"]; next }
  /^TryExec=/ { next }
  { print }
  /^\[Desktop Entry\]/ { print "TryExec=" ENVIRON["TRY_EXEC"] }
' "$from/tile-cascade.desktop" > "$entry.new"
mv "$entry.new" "$entry"
refresh_menu

echo "Tile Cascade installed in $lib"
echo "  command:    $command"
echo "  menu entry: $entry"
case ":${PATH:-}:" in
  *":$HOME/.local/bin:"*) ;;
  *) echo "  ($HOME/.local/bin is not on PATH: start the game from the menu or as $command)" ;;
esac
