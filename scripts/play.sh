#!/usr/bin/env bash
# Plays Sugarworks from a source checkout in one command: installs what a fresh Debian 12 machine
# lacks (the first time, through setup-debian.sh; nothing when all is there), builds the game and
# starts it in a window. Any flags go to the game: ./scripts/play.sh --fullscreen
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

./scripts/setup-debian.sh
dotnet build src/Sugarworks.Desktop -c Release -nologo -v quiet
exec src/Sugarworks.Desktop/bin/Release/net10.0/sugarworks "$@"
