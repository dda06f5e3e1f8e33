#!/usr/bin/env bash
# Installs what building, running and testing Sugarworks needs on a fresh Debian 12 machine.
# Only what is missing is installed; run it as root or as a user with sudo.
set -euo pipefail

# Every package the project needs from apt, in one place (Debian 12 names):
# a virtual screen and input driver for the window tests, image tools for screenshots,
# a font for the balance lab's plots (the window draws with the one it ships), Mesa's software
# OpenGL and the libraries raylib loads, zip for the Windows archive, and debootstrap and unzip for
# the Windows check's chroot.
APT_PACKAGES=(
  xvfb xauth xdotool x11-utils imagemagick
  fonts-dejavu-core
  zip unzip debootstrap
  libgl1 libgl1-mesa-dri libglx-mesa0
  libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1
  libasound2
)
DOTNET_PACKAGE=dotnet-sdk-10.0
DOTNET_MAJOR=10

export DEBIAN_FRONTEND=noninteractive
SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }
has_dotnet_sdk() { command -v dotnet >/dev/null 2>&1 && dotnet --list-sdks 2>/dev/null | grep -q "^${DOTNET_MAJOR}\."; }

missing=()
for package in "${APT_PACKAGES[@]}"; do
  installed "$package" || missing+=("$package")
done
need_dotnet=false
has_dotnet_sdk || need_dotnet=true

if [ ${#missing[@]} -eq 0 ] && ! $need_dotnet; then
  echo "setup: everything is installed"
  exit 0
fi

$SUDO apt-get update -q </dev/null

if $need_dotnet; then
  if apt-cache policy "$DOTNET_PACKAGE" 2>/dev/null | grep -q 'Candidate: [0-9]'; then
    missing+=("$DOTNET_PACKAGE")
  else
    echo "setup: the .NET ${DOTNET_MAJOR} SDK is required and apt offers no '$DOTNET_PACKAGE' here;" >&2
    echo "setup: install it from Microsoft's packages for Debian 12, then run this script again." >&2
    exit 1
  fi
fi

if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  $SUDO apt-get install -y -q --no-install-recommends "${missing[@]}" </dev/null
fi
echo "setup: done"
