#!/usr/bin/env bash
# Builds everything and runs every test project; window tests run under a virtual X display.
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build Rollmorph.slnx -c Release -nologo -v quiet || exit 1
run() {
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    # -noreset: by default the server resets when its last client leaves, and a window test that
    # connects during the reset fails ("Failed to open display") at random.
    xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "$@"
  else
    "$@"
  fi
}
status=0
for p in tests/Engine.Tests tests/Game.Tests tests/Desktop.Tests; do
  run dotnet test "$p" -c Release --no-build -nologo --logger "console;verbosity=minimal" || status=1
done
exit $status
