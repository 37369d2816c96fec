#!/usr/bin/env bash
# Builds and starts the game in a window at the main menu (extra arguments are passed to the game, e.g. --scene GreenRoad1).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build desktop/Desktop.csproj -c Release -nologo -v quiet
# The game reads content/ from this source tree, so an edited level shows at once (F5 reloads the scene).
exec dotnet desktop/bin/Release/net10.0/Rollmorph.Desktop.dll --content "$PWD/content" "$@"
