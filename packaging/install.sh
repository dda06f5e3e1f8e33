#!/bin/sh
# Puts this unpacked Sugarworks into the current user's menu: the game under
# ~/.local/opt/sugarworks, a `sugarworks` command in ~/.local/bin, the icon and a menu entry.
# Needs no root. Run it again after unpacking a newer build; remove those four places to uninstall.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
opt=$HOME/.local/opt/sugarworks
bin=$HOME/.local/bin
mkdir -p "$opt" "$bin" "$data/applications" "$data/icons/hicolor/128x128/apps"
for f in "$here"/*; do
  case "$(basename "$f")" in install.sh|sugarworks.desktop) ;; *) cp -f "$f" "$opt/" ;; esac
done
chmod +x "$opt/sugarworks"
ln -sf "$opt/sugarworks" "$bin/sugarworks"
cp -f "$here/sugarworks.png" "$data/icons/hicolor/128x128/apps/sugarworks.png"
sed "s|^Exec=.*|Exec=$opt/sugarworks|" "$here/sugarworks.desktop" > "$data/applications/sugarworks.desktop"
echo "install: Sugarworks is in your menu; or run: $bin/sugarworks"
