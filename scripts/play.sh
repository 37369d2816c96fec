#!/usr/bin/env bash
# Builds and starts the game in a window (extra arguments are passed to the game, e.g. --scene GreenRoad1).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build desktop/Desktop.csproj -c Release -nologo -v quiet
exec dotnet desktop/bin/Release/net10.0/Rollmorph.Desktop.dll "$@"
