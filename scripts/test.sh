#!/usr/bin/env bash
# Runs every test project. The screen tests need a display: under no display, a virtual one is started.
# It must not reset when its last client leaves: the screen tests close one window and open the next at
# once, and a connection made while the server resets is dropped, so the next window would fail to open.
set -uo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x800x24 -noreset" dotnet test Launcher.slnx "$@"
fi
exec dotnet test Launcher.slnx "$@"
