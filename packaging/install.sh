#!/bin/sh
# Puts this unpacked Sugarworks into the current user's menu, without root:
#   ~/.local/opt/sugarworks      the game (a link to the folder of the installed copy)
#   ~/.local/bin/sugarworks      a command that starts it
#   the menu entry and the icons under ${XDG_DATA_HOME:-~/.local/share}
# Run it again after unpacking a newer build, even while the game runs: the new copy goes into a
# folder of its own and the link is switched to it in one rename, so a running game keeps the
# files it started with (it reads parts of itself from its own file as it plays, so the copy it
# runs from stays until it is closed). ~/.local/opt/sugarworks/uninstall.sh takes it all away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
opt=$HOME/.local/opt
link=$opt/sugarworks
copies=$opt/sugarworks.d
bin=$HOME/.local/bin
# What the game is: only these are copied, so nothing else lying in this folder is installed.
files="sugarworks libraylib.so libSkiaSharp.so libHarfBuzzSharp.so uninstall.sh README.txt LICENSE THIRD-PARTY-NOTICES.md CHANGELOG.md"
sizes="16 24 32 48 64 128 256"

for f in $files; do
  [ -f "$here/$f" ] || { echo "install: '$here/$f' is missing; unpack the whole archive again" >&2; exit 1; }
done
for s in $sizes; do
  [ -f "$here/icons/sugarworks-$s.png" ] || { echo "install: '$here/icons/sugarworks-$s.png' is missing; unpack the whole archive again" >&2; exit 1; }
done

mkdir -p "$copies" "$bin" "$data/applications"
# An install made before the game had copies of its own is a plain folder: it becomes one of them.
if [ -d "$link" ] && [ ! -L "$link" ]; then
  mv "$link" "$copies/earlier-$(date +%Y%m%d%H%M%S)-$$"
fi

new=$(mktemp -d "$copies/copy-XXXXXX")
trap 'rm -rf "$new" "$link.new"' EXIT INT TERM
for f in $files; do cp "$here/$f" "$new/$f"; done
chmod 755 "$new" "$new/sugarworks" "$new/uninstall.sh"

# The switch: a new link renamed over the old one, so the game is always there, old or new.
ln -s "sugarworks.d/$(basename "$new")" "$link.new"
mv -T "$link.new" "$link"
trap - EXIT INT TERM
# Earlier copies go, but not one a game still runs from: the next install takes it, once it is closed.
in_use() {
  for exe in /proc/[0-9]*/exe; do
    case "$(readlink "$exe" 2>/dev/null)" in "$1"/*) return 0 ;; esac
  done
  return 1
}
for old in "$copies"/*; do
  [ "$old" = "$new" ] && continue
  if in_use "$(cd "$old" && pwd -P)"; then
    echo "install: a running Sugarworks still uses its earlier copy; the next install removes it once the game is closed"
  else
    rm -rf "$old"
  fi
done

ln -sfn "$link/sugarworks" "$bin/sugarworks"
for s in $sizes; do
  mkdir -p "$data/icons/hicolor/${s}x$s/apps"
  cp "$here/icons/sugarworks-$s.png" "$data/icons/hicolor/${s}x$s/apps/sugarworks.png.new"
  mv -f "$data/icons/hicolor/${s}x$s/apps/sugarworks.png.new" "$data/icons/hicolor/${s}x$s/apps/sugarworks.png"
done

# The entry's Exec is quoted, as desktop entries quote: a home folder with a space still starts the game.
exec_path=$(printf '%s' "$link/sugarworks" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
entry=$data/applications/sugarworks.desktop
grep -v '^Exec=' "$here/sugarworks.desktop" > "$entry.new"
printf 'Exec="%s"\n' "$exec_path" >> "$entry.new"
mv -f "$entry.new" "$entry"

echo "install: Sugarworks is in your menu; or run: $bin/sugarworks"
echo "install: to remove it: $link/uninstall.sh"
