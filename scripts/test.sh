#!/usr/bin/env bash
# Builds everything and runs every test project. Without a display, one virtual X server (Xvfb)
# serves the whole run: every window test and every windowed game the tests start use it.
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build Rollmorph.slnx -c Release -nologo -v quiet || exit 1

xvfb_pid=""
stop_display() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null && wait "$xvfb_pid" 2>/dev/null; xvfb_pid=""; }
trap stop_display EXIT
trap "exit 130" INT
trap "exit 143" TERM

# Starts Xvfb and exports DISPLAY. The server picks a free display number itself and reports it once
# it accepts clients (-displayfd), so runs started at the same time never race for a number (as
# several `xvfb-run -a` do: each takes the first number without a lock file, and the losers retry).
# -noreset: the server would otherwise reset whenever its last client leaves, dropping a client
# that connects in that moment. -nolisten tcp: local clients only.
start_display() {
  local number_file log tries=3
  number_file=$(mktemp) log=$(mktemp)
  while [ $tries -gt 0 ]; do
    tries=$((tries - 1))
    : >"$number_file"
    Xvfb -displayfd 3 -screen 0 1280x720x24 -noreset -nolisten tcp 3>"$number_file" 2>"$log" &
    xvfb_pid=$!
    for _ in $(seq 300); do # up to 30 s
      if grep -q '^[0-9][0-9]*$' "$number_file" 2>/dev/null; then
        export DISPLAY=":$(head -n1 "$number_file")"
        rm -f "$number_file" "$log"
        echo "test display $DISPLAY (Xvfb pid $xvfb_pid)" >&2
        return 0
      fi
      kill -0 "$xvfb_pid" 2>/dev/null || break
      sleep 0.1
    done
    echo "Xvfb did not start: $(tr '\n' ' ' <"$log")" >&2
    stop_display
  done
  rm -f "$number_file" "$log"
  return 1
}

if [ -z "${DISPLAY:-}" ]; then
  if command -v Xvfb >/dev/null 2>&1; then
    start_display || { echo "no virtual display could be started; the window tests cannot run" >&2; exit 1; }
  else
    echo "Xvfb is not installed: the window tests are skipped" >&2
  fi
fi

status=0
for p in tests/Engine.Tests tests/Game.Tests tests/Desktop.Tests; do
  dotnet test "$p" -c Release --no-build -nologo --logger "console;verbosity=minimal" || status=1
done
exit $status
