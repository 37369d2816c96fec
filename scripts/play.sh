#!/usr/bin/env bash
# Builds and starts the game in a window at the main menu (extra arguments are passed to the game, e.g. --scene GreenRoad1).
set -euo pipefail
cd "$(dirname "$0")/.."
# Published for this machine with its code compiled ahead of time (ReadyToRun), so the first level
# of a run does not stall while the runtime compiles it; into a folder of its own, beside the test build.
dotnet publish desktop/Desktop.csproj -c Release --use-current-runtime --self-contained false \
  -p:PublishReadyToRun=true -o desktop/bin/play -nologo -v quiet
# The game reads content/ from this source tree, so an edited level shows at once (F5 reloads the scene).
exec dotnet desktop/bin/play/Rollmorph.Desktop.dll --content "$PWD/content" "$@"
