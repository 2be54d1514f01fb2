#!/usr/bin/env bash
# Runs every test project. The screen tests need a display: under no display, a virtual one is started.
set -uo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x800x24" dotnet test Launcher.slnx "$@"
fi
exec dotnet test Launcher.slnx "$@"
