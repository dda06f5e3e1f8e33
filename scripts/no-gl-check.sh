#!/usr/bin/env bash
# Runs the Linux release build on a machine that has X11 but no OpenGL, as a player's might be: a
# Debian 12 chroot with only the X11 and sound libraries the window loads (made once under
# $SUGARWORKS_NOGL_ROOT, default /var/tmp/sugarworks-nogl-bookworm, outside the repository), the
# window on a virtual screen of the host. The game must exit with status 1 and one line naming
# the Mesa packages, not crash.
# Usage: scripts/no-gl-check.sh [--archive FILE]   (default: the current source, published into a scratch folder)
# Exit status: 0 passed, 1 failed, 3 the chroot cannot be made here (not root, no network).
set -euo pipefail
cd "$(dirname "$0")/.."

root=${SUGARWORKS_NOGL_ROOT:-/var/tmp/sugarworks-nogl-bookworm}
archive=""
while [ $# -gt 0 ]; do
  case "$1" in
    --archive) [ $# -ge 2 ] || { echo "no-gl-check: --archive needs a file" >&2; exit 2; }; archive=$2; shift 2 ;;
    *) echo "no-gl-check: unknown argument '$1' (--archive FILE)" >&2; exit 2 ;;
  esac
done
cannot() { echo "no-gl-check: cannot check here: $*" >&2; exit 3; }
[ "$(id -u)" -eq 0 ] || cannot "making and entering a chroot needs root"
command -v xvfb-run >/dev/null || cannot "no xvfb-run (apt-get install xvfb xauth)"

mounted=()
unmount_all() {
  for ((i = ${#mounted[@]} - 1; i >= 0; i--)); do umount "${mounted[$i]}" 2>/dev/null || umount -l "${mounted[$i]}" 2>/dev/null || true; done
  mounted=()
}
scratch=$(mktemp -d)
trap 'unmount_all; rm -rf "$scratch"' EXIT
bind() { mkdir -p "$1$2"; mountpoint -q "$1$2" || { mount --bind "$2" "$1$2" && mounted+=("$1$2"); }; }

if [ ! -f "$root/.sugarworks-ready" ]; then
  command -v debootstrap >/dev/null || cannot "no debootstrap (apt-get install debootstrap)"
  mirror=$(grep -hsE '^URIs:' /etc/apt/sources.list.d/*.sources 2>/dev/null | awk '{print $2}' | grep -v security | head -n1 || true)
  mirror=${mirror:-http://deb.debian.org/debian}
  echo "no-gl-check: making a Debian 12 chroot without OpenGL in $root (from $mirror; once)"
  rm -rf --one-file-system "$root.new"
  debootstrap --variant=minbase bookworm "$root.new" "$mirror" >"$scratch/debootstrap.log" 2>&1 \
    || { tail -n 5 "$scratch/debootstrap.log" >&2; rm -rf --one-file-system "$root.new"; cannot "debootstrap of bookworm failed"; }
  bind "$root.new" /proc
  bind "$root.new" /dev
  chroot "$root.new" env -i PATH=/usr/sbin:/usr/bin:/sbin:/bin DEBIAN_FRONTEND=noninteractive \
    apt-get install -y -q --no-install-recommends libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 </dev/null >>"$scratch/debootstrap.log" 2>&1 \
    || { unmount_all; rm -rf --one-file-system "$root.new"; cannot "installing the X11 libraries failed"; }
  unmount_all
  # A half-made chroot from an earlier try (never marked ready, nothing mounted in it) makes way.
  if [ -e "$root" ]; then
    if mountpoint -q "$root/proc" || mountpoint -q "$root/dev"; then cannot "something is mounted in $root"; fi
    rm -rf --one-file-system "$root"
  fi
  mv "$root.new" "$root"
  touch "$root/.sugarworks-ready"
fi
if chroot "$root" sh -c 'ls /usr/lib/x86_64-linux-gnu/libGL*.so* >/dev/null 2>&1'; then
  echo "no-gl-check: $root has an OpenGL library; remove the folder to make it again" >&2
  exit 1
fi

if [ -z "$archive" ]; then
  echo "no-gl-check: publishing the Linux build"
  ./scripts/publish.sh --out "$scratch" linux-x64 >/dev/null
  archive=$(ls "$scratch"/sugarworks-*-linux-x64.tar.gz)
fi
rm -rf "$root/opt/sugarworks"
mkdir -p "$root/opt"
tar -xzf "$archive" -C "$root/opt"
bind "$root" /proc
bind "$root" /dev

export root
status=0
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  cp "$XAUTHORITY" "$root/root/.Xauthority"
  chroot "$root" env -i PATH=/usr/bin:/bin HOME=/root DISPLAY="$DISPLAY" XAUTHORITY=/root/.Xauthority \
    /opt/sugarworks/sugarworks --seconds 3 --no-audio' >"$scratch/out.txt" 2>"$scratch/errors.txt" || status=$?
echo "no-gl-check: the game exited $status and said:"
sed 's/^/  /' "$scratch/errors.txt"
lines=$(grep -c . "$scratch/errors.txt" || true)
if [ "$status" -eq 1 ] && [ "$lines" -eq 1 ] && grep -q "libgl1-mesa-dri" "$scratch/errors.txt"; then
  echo "no-gl-check: passed"
else
  echo "no-gl-check: FAILED: wanted status 1 and one line naming the Mesa packages" >&2
  exit 1
fi
