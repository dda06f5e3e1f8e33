#!/usr/bin/env bash
# Makes the release builds a player runs without the .NET SDK: self-contained, one executable with
# the native window library beside it, named with the version in VERSION.
#   dist/sugarworks-<version>-linux-x64.tar.gz   sugarworks, libraylib.so (and the plots' libraries), icons/,
#                                                sugarworks.desktop, install.sh, uninstall.sh
#   dist/sugarworks-<version>-win-x64.zip        sugarworks.exe (icon and version details inside),
#                                                raylib.dll (and the plots' libraries)
# Both carry README.txt (for players), LICENSE, THIRD-PARTY-NOTICES.md and CHANGELOG.md.
# Usage: scripts/publish.sh [--out DIR] [RID ...]   (default RIDs: linux-x64 win-x64; default DIR: dist)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out=dist
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "publish: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    linux-x64|win-x64) rids+=("$1"); shift ;;
    *) echo "publish: unknown argument '$1' (RIDs: linux-x64, win-x64; --out DIR)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
version=$(tr -d '[:space:]' < VERSION)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "publish: VERSION holds '$version', not a version like 1.2.3" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)

# Single file: the managed code and the runtime in one executable; the native window library
# stays beside it (it is loaded by name), with the drawing libraries of `sugarworks balance`'s plots. ReadyToRun: code compiled ahead, so a run starts in
# less than half the time (a 1-second headless run: 0.12 s instead of 0.28 s, median of 7) for
# a sixth more size. Not trimmed: the engine copies templates by reflection, which trimming breaks.
publish_flags=(
  -c Release --self-contained true
  -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none
  -p:EnableCompressionInSingleFile=false -nologo -v quiet
  # The lock files pin the packages of the RID-less build; a RID brings runtime packs they do not
  # list, so this restore keeps its own lock beside the build (under obj/) and leaves theirs alone.
  -p:RestoreLockedMode=false -p:NuGetLockFilePath=obj/publish.packages.lock.json
)

# Where the restore keeps packages, and the SkiaSharp the game is built with.
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
skia_version=$(sed -n 's/^ *"SkiaSharp": "\([^"]*\)",*$/\1/p' src/Sugarworks.Desktop/packages.lock.json | head -n1)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
# What every archive carries for the player, beside the game.
documents=(LICENSE THIRD-PARTY-NOTICES.md CHANGELOG.md)

for rid in "${rids[@]}"; do
  dir="$stage/$rid/sugarworks"
  mkdir -p "$dir"
  # Its own bin and obj under the staging folder: the working tree's builds are left as they were.
  dotnet publish src/Sugarworks.Desktop -r "$rid" "${publish_flags[@]}" --artifacts-path "$stage/artifacts" -o "$stage/$rid/build"
  cp "${documents[@]}" "$dir/"
  # The native libraries' own notices go into the archive's copy word for word, from the package
  # this build restored (the repository keeps only their place).
  skia_notices=$(find "$packages" -path "*/skiasharp.nativeassets.*/$skia_version/THIRD-PARTY-NOTICES.txt" | head -n1)
  [ -n "$skia_notices" ] || { echo "publish.sh: SkiaSharp $skia_version's THIRD-PARTY-NOTICES.txt is not among the restored packages ($packages)" >&2; exit 1; }
  { echo '```text'; tr -d '\r' < "$skia_notices"; echo '```'; } > "$stage/native-notices.txt"
  sed -i -e "/^<!-- native-asset notices -->\$/{r $stage/native-notices.txt" -e 'd}' "$dir/THIRD-PARTY-NOTICES.md"
  cp packaging/README.txt "$dir/README.txt"
  case "$rid" in
    linux-x64)
      cp "$stage/$rid/build/sugarworks" "$stage/$rid/build/"*.so "$dir/"
      cp packaging/sugarworks.desktop packaging/install.sh packaging/uninstall.sh "$dir/"
      # The menu icons, painted by the build beside the Windows icon.
      mkdir -p "$dir/icons"
      cp "$(find "$stage/artifacts/obj" -path '*/icon/sugarworks-*.png' -printf '%h\n' | head -n1)"/sugarworks-*.png "$dir/icons/"
      chmod +x "$dir/sugarworks" "$dir/install.sh" "$dir/uninstall.sh"
      archive="$out/sugarworks-$version-$rid.tar.gz"
      rm -f "$archive"
      tar -C "$stage/$rid" -czf "$archive" sugarworks
      ;;
    win-x64)
      cp "$stage/$rid/build/sugarworks.exe" "$stage/$rid/build/"*.dll "$dir/"
      # Windows readers expect line ends of their own in a text file.
      sed -i 's/$/\r/' "$dir/README.txt"
      archive="$out/sugarworks-$version-$rid.zip"
      rm -f "$archive"
      (cd "$stage/$rid" && zip -q -r "$archive" sugarworks)
      ;;
  esac
  echo "publish: $archive ($(du -h "$archive" | cut -f1))"
done
