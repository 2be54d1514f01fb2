#!/usr/bin/env bash
# Takes the README's pictures again (docs/update-view.png, docs/hall.png) with the screen test of the demo,
# in a real window (a virtual screen when there is no display).
set -euo pipefail
cd "$(dirname "$0")/.."
export LAUNCHER_SCREENSHOTS_DIR="$PWD/docs"
run=(dotnet test tests/Screen.Tests -c Release --filter "FullyQualifiedName~DemoScreenTest")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x800x24 -noreset" "${run[@]}"
fi
exec "${run[@]}"
