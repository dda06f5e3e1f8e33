#!/bin/sh
# Takes away what install.sh put in place: the game's copies, the command, the menu entry and the
# icons. The saves stay (they are yours) unless asked: uninstall.sh --remove-saves
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
opt=$HOME/.local/opt
bin=$HOME/.local/bin
saves=$data/sugarworks
remove_saves=false
case "${1:-}" in
  "") ;;
  --remove-saves) remove_saves=true ;;
  *) echo "uninstall: unknown argument '$1' (--remove-saves also deletes the saves)" >&2; exit 2 ;;
esac

# A game running from its copy reads parts of itself from its file as it plays: it is closed first.
if [ -d "$opt/sugarworks.d" ]; then
  copies=$(cd "$opt/sugarworks.d" && pwd -P)
  for exe in /proc/[0-9]*/exe; do
    case "$(readlink "$exe" 2>/dev/null)" in
      "$copies"/*) echo "uninstall: Sugarworks is running; close it, then run this again" >&2; exit 1 ;;
    esac
  done
fi

# The command is ours only if it points into the game's folder.
if [ -L "$bin/sugarworks" ] && [ "$(readlink "$bin/sugarworks")" = "$opt/sugarworks/sugarworks" ]; then
  rm -f "$bin/sugarworks"
fi
rm -f "$data/applications/sugarworks.desktop"
for s in 16 24 32 48 64 128 256; do
  rm -f "$data/icons/hicolor/${s}x$s/apps/sugarworks.png"
done
rm -rf "$opt/sugarworks" "$opt/sugarworks.d"

if $remove_saves; then
  rm -rf "$saves"
  echo "uninstall: Sugarworks and its saves are removed"
else
  echo "uninstall: Sugarworks is removed; your saves stay in $saves (uninstall.sh --remove-saves deletes them too)"
fi
