#!/usr/bin/env bash
# Runs the Windows release build as a Windows player would meet it, on this Linux machine: under
# Wine 10 (Debian 13's, in a chroot of its own), in a Wine prefix whose only drive is C: (Wine's
# Z: drive, which maps the whole Linux file system, is removed, so a Linux path that "works" under
# Wine fails here as it would on Windows). It runs the game headless, then in a window on a
# virtual screen, and checks the reports, the screenshot, the data folder and the messages.
#
# Usage: scripts/windows-check.sh [--zip FILE] [--out DIR] [--prepare]
#   --zip FILE  the archive to check (default: the current source, published into a scratch folder)
#   --out DIR   where the screenshot, reports and messages are kept (default: dist/windows-check)
#   --prepare   only make (or find) the chroot and its Wine prefix
# The chroot lives outside the repository ($SUGARWORKS_WINE_ROOT, default
# /var/tmp/sugarworks-wine-trixie) and is made once (about a minute), then reused.
# Exit status: 0 all checks passed, 1 a check failed, 3 the chroot cannot be made here (not root,
# no debootstrap, no network), so nothing was checked.
set -euo pipefail
cd "$(dirname "$0")/.."

root=${SUGARWORKS_WINE_ROOT:-/var/tmp/sugarworks-wine-trixie}
zip=""
out=dist/windows-check
prepare_only=false
while [ $# -gt 0 ]; do
  case "$1" in
    --zip) [ $# -ge 2 ] || { echo "windows-check: --zip needs a file" >&2; exit 2; }; zip=$2; shift 2 ;;
    --out) [ $# -ge 2 ] || { echo "windows-check: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    --prepare) prepare_only=true; shift ;;
    *) echo "windows-check: unknown argument '$1' (--zip FILE, --out DIR, --prepare)" >&2; exit 2 ;;
  esac
done

cannot() { echo "windows-check: cannot check the Windows build here: $*" >&2; exit 3; }
fail() { echo "windows-check: FAILED: $*" >&2; failed=1; }

[ "$(id -u)" -eq 0 ] || cannot "making and entering a chroot needs root"
command -v xvfb-run >/dev/null || cannot "no xvfb-run (apt-get install xvfb xauth)"
command -v xdotool >/dev/null && command -v xprop >/dev/null || cannot "no xdotool or xprop (apt-get install xdotool x11-utils)"
command -v unzip >/dev/null || cannot "no unzip (apt-get install unzip)"
command -v chroot >/dev/null || cannot "no chroot command"

# The mirror apt already uses here: the first URI of the Debian archive in its sources.
apt_mirror() {
  local uri
  uri=$(grep -hsE '^URIs:' /etc/apt/sources.list.d/*.sources 2>/dev/null | awk '{print $2}' | grep -v security | head -n1 || true)
  [ -n "$uri" ] || uri=$(grep -hsE '^deb ' /etc/apt/sources.list 2>/dev/null | awk '{print $2}' | grep -v security | head -n1 || true)
  echo "${uri:-http://deb.debian.org/debian}"
}

# Bind mounts live only while this script needs them; the trap takes them down however it ends.
mounted=()
unmount_all() {
  local m
  for ((i = ${#mounted[@]} - 1; i >= 0; i--)); do
    m=${mounted[$i]}
    umount "$m" 2>/dev/null || umount -l "$m" 2>/dev/null || true
  done
  mounted=()
}
bind() {
  mkdir -p "$root$1"
  mountpoint -q "$root$1" || { mount --bind "$1" "$root$1" && mounted+=("$root$1"); }
}
trap unmount_all EXIT

# One run at a time: two would share the chroot's prefix.
exec 9>"${root%/}.lock"
flock -w 600 9 || cannot "another windows-check has held $root for ten minutes"

# What the chroot needs: Wine, and the OpenGL driver it draws the game's window with.
chroot_packages="wine wine64 xauth ca-certificates libgl1 libglx-mesa0 libgl1-mesa-dri"

in_root() { chroot "$root" env -i PATH=/usr/local/sbin:/usr/local/bin:/usr/sbin:/usr/bin:/sbin:/bin HOME=/root LANG=C.UTF-8 "$@"; }

make_root() {
  command -v debootstrap >/dev/null || {
    apt-get install -y -q debootstrap >/dev/null 2>&1 </dev/null || cannot "debootstrap is missing and apt could not install it"
  }
  local mirror fresh
  mirror=$(apt_mirror)
  fresh="$root.new"
  rm -rf --one-file-system "$fresh"
  echo "windows-check: making a Debian 13 chroot with Wine in $root (from $mirror; about a minute, once)"
  debootstrap --variant=minbase trixie "$fresh" "$mirror" >"$fresh.log" 2>&1 \
    || { tail -n 5 "$fresh.log" >&2; rm -rf --one-file-system "$fresh"; cannot "debootstrap of trixie from $mirror failed"; }
  local saved=$root
  root=$fresh
  bind /proc
  bind /dev
  cp /etc/resolv.conf "$root/etc/resolv.conf" 2>/dev/null || true
  in_root sh -c "DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends $chroot_packages </dev/null" >>"$fresh.log" 2>&1 \
    || { unmount_all; tail -n 5 "$fresh.log" >&2; rm -rf --one-file-system "$fresh"; cannot "installing wine in the chroot failed"; }
  unmount_all
  root=$saved
  rm -f "$fresh.log"
  # A half-made chroot from an earlier try (never marked ready, nothing mounted in it) makes way.
  if [ -e "$root" ]; then
    if mountpoint -q "$root/proc" || mountpoint -q "$root/dev"; then cannot "something is mounted in $root"; fi
    rm -rf --one-file-system "$root"
  fi
  mv "$fresh" "$root"
  echo "$chroot_packages" > "$root/.sugarworks-ready"
}

[ -f "$root/.sugarworks-ready" ] || make_root
bind /proc
bind /dev
# A chroot made with an earlier list gets what it lacks.
if [ "$(cat "$root/.sugarworks-ready")" != "$chroot_packages" ]; then
  echo "windows-check: adding packages to the chroot"
  cp /etc/resolv.conf "$root/etc/resolv.conf" 2>/dev/null || true
  in_root sh -c "DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends $chroot_packages </dev/null" >/dev/null 2>&1 \
    || cannot "installing $chroot_packages in the chroot failed"
  echo "$chroot_packages" > "$root/.sugarworks-ready"
fi

# Wine's own Linux side stays quiet: no debug lines, a runtime folder, no ALSA driver (the chroot
# has no sound card; the game then plays silently, as on a Windows machine without one).
wine_env=(WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml,winealsa.drv=" XDG_RUNTIME_DIR=/root/xdg-runtime)
mkdir -p "$root/root/xdg-runtime" && chmod 700 "$root/root/xdg-runtime"
# A base prefix made once; every run gets a fresh copy of it, so no run sees another's saves.
if [ ! -f "$root/root/base-prefix/.ready" ]; then
  echo "windows-check: making the Wine prefix (once)"
  rm -rf "$root/root/base-prefix"
  in_root env "${wine_env[@]}" WINEPREFIX=/root/base-prefix wineboot -i >/dev/null 2>&1 || true
  in_root env WINEPREFIX=/root/base-prefix wineserver -w || true
  [ -d "$root/root/base-prefix/drive_c/windows" ] || cannot "wineboot made no prefix"
  # Windows has no drive that shows the Linux file system.
  rm -f "$root/root/base-prefix/dosdevices/z:"
  touch "$root/root/base-prefix/.ready"
fi
$prepare_only && { echo "windows-check: chroot and prefix ready in $root"; exit 0; }

version=$(tr -d '[:space:]' < VERSION)
if [ -z "$zip" ]; then
  # The build as it is now, never an older archive lying in dist/.
  fresh=$(mktemp -d)
  trap 'unmount_all; rm -rf "$fresh"' EXIT
  echo "windows-check: publishing the Windows build"
  ./scripts/publish.sh --out "$fresh" win-x64 >/dev/null
  zip=$fresh/sugarworks-$version-win-x64.zip
fi
[ -f "$zip" ] || { echo "windows-check: no archive at $zip" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
rm -f "$out"/*.png "$out"/*.json "$out"/*.txt

pfx=/root/run-prefix
rm -rf "$root$pfx"
cp -a "$root/root/base-prefix" "$root$pfx"
[ ! -e "$root$pfx/dosdevices/z:" ] || { echo "windows-check: the prefix still has a Z: drive" >&2; exit 1; }
games="$root$pfx/drive_c/Games"
mkdir -p "$games" "$root$pfx/drive_c/out"
unzip -q "$zip" -d "$games"
user=$(ls "$root$pfx/drive_c/users" | grep -v -x -e Public -e public | head -n1)
profile="$root$pfx/drive_c/users/$user"
exe='C:\Games\sugarworks\sugarworks.exe'
failed=0

# A save left at the old place (a Linux-style folder under the profile) must move to the new one.
old="$profile/.local/share/sugarworks"
mkdir -p "$old"
printf '{"windowsCheckMarker":"1"}\n' > "$old/settings.json"

run_wine() { # name, then the game's arguments; output kept in $out/<name>.txt
  local name=$1; shift
  local status=0
  in_root env "${wine_env[@]}" WINEPREFIX="$pfx" timeout 300 wine "$exe" "$@" >"$out/$name.txt" 2>&1 || status=$?
  in_root env WINEPREFIX="$pfx" wineserver -w >/dev/null 2>&1 || true
  echo "$status"
}

say_no_linux() { # a Windows player is never told about Linux packages, commands or paths
  if grep -niE 'linux|apt-get|apt install|xvfb|fonts-dejavu|fc-match|mallopt' "$1" || grep -nE 'DISPLAY|WAYLAND|X11|libc\b|/usr/|/dev/|\.so\b' "$1"; then
    fail "$(basename "$1") names something of Linux"
  fi
}

echo "windows-check: $zip (version $version) under $(in_root wine --version 2>/dev/null), no Z: drive"

status=$(run_wine version --version)
[ "$status" = 0 ] || fail "--version exited $status"
grep -q "$version" "$out/version.txt" || fail "--version printed no $version: $(cat "$out/version.txt")"

status=$(run_wine help --help)
[ "$status" = 0 ] || fail "--help exited $status"
head -n1 "$out/help.txt" | grep -q "$version" || fail "--help's first line has no version"
say_no_linux "$out/help.txt"

status=$(run_wine headless --headless --seconds 5 --report 'C:\out\headless.json')
cp "$root$pfx/drive_c/out/headless.json" "$out/headless.json" 2>/dev/null || true
[ "$status" = 0 ] || fail "the headless run exited $status: $(tail -n 3 "$out/headless.txt")"
grep -q '"frames": 300' "$out/headless.json" 2>/dev/null || fail "the headless report has no 300 frames"
say_no_linux "$out/headless.txt"
local_data="$profile/AppData/Local/Sugarworks"
[ -f "$local_data/settings.json" ] || fail "nothing saved under %LOCALAPPDATA%\\Sugarworks"
grep -q windowsCheckMarker "$local_data/settings.json" 2>/dev/null || fail "the save at the old place was not moved to %LOCALAPPDATA%\\Sugarworks"
[ ! -e "$old/settings.json" ] || fail "the old save is still at its old place"

# The window: a virtual screen on the host (the chroot's clients reach it through its abstract
# socket), large enough that Wine keeps the window's 1280x720 size.
export root pfx exe out
wine_env_text=$(printf '%q ' "${wine_env[@]}")
# Two runs on one virtual screen: the window as a terminal starts it (its messages kept), then as
# a double-click does (`start /wait`), with the windows on screen listed while it plays: a console
# program would open a console window (class conhost.exe) beside the game.
status=$(xvfb-run -a -s "-screen 0 1920x1080x24" bash -c '
  cp "$XAUTHORITY" "$root/root/.Xauthority"
  in_wine() { chroot "$root" env -i PATH=/usr/bin:/bin HOME=/root LANG=C.UTF-8 '"$wine_env_text"' WINEPREFIX="$pfx" DISPLAY="$DISPLAY" XAUTHORITY=/root/.Xauthority "$@"; }
  s=0
  in_wine timeout 300 wine "$exe" --seconds 8 --screenshot "C:\\out\\window.png" --report "C:\\out\\window.json" >"$out/window.txt" 2>&1 || s=$?
  in_wine wineserver -w >/dev/null 2>&1 || true
  in_wine timeout 300 wine start /wait "$exe" --seconds 6 --no-audio >"$out/double-click.txt" 2>&1 &
  started=$!
  for _ in $(seq 1 100); do
    xdotool search --onlyvisible --class "sugarworks.exe" >/dev/null 2>&1 && break
    sleep 0.1
  done
  sleep 1
  for w in $(xdotool search --onlyvisible --name ".*" 2>/dev/null); do
    echo "$(xprop -id "$w" WM_CLASS 2>/dev/null | sed "s/.*= //") $(xdotool getwindowname "$w" 2>/dev/null)"
  done > "$out/double-click-windows.txt"
  wait $started || true
  in_wine wineserver -w >/dev/null 2>&1 || true
  echo $s')
cp "$root$pfx/drive_c/out/window.png" "$root$pfx/drive_c/out/window.json" "$out/" 2>/dev/null || true
[ "$status" = 0 ] || fail "the window run exited $status: $(tail -n 3 "$out/window.txt")"
say_no_linux "$out/window.txt"
[ -s "$out/window.png" ] || fail "the window run wrote no screenshot"
if [ -f "$out/window.json" ]; then
  grep -q '"font": "shipped"' "$out/window.json" || fail "the window drew without the shipped font: $(grep '"font"' "$out/window.json")"
  grep -q "\"version\": \"$version\"" "$out/window.json" || fail "the window's report has no version $version"
else
  fail "the window run wrote no report"
fi

grep -q '"sugarworks.exe"' "$out/double-click-windows.txt" || fail "started as a double-click, no game window showed: $(cat "$out/double-click-windows.txt")"
if grep -q conhost "$out/double-click-windows.txt"; then fail "started as a double-click, a console window opened beside the game"; fi

rm -rf "$root$pfx"
if [ "$failed" -ne 0 ]; then
  echo "windows-check: the Windows build failed a check; what it printed is in $out" >&2
  exit 1
fi
echo "windows-check: passed (--version, --help, headless 300 frames, a window with the shipped font, no console beside it from a double-click; the old save moved to %LOCALAPPDATA%\\Sugarworks); screenshot $out/window.png"
