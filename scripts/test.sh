#!/usr/bin/env bash
# Runs every test project, then prints one line of totals over them. The screen tests need a display: under no
# display, a virtual one is started. It must not reset when its last client leaves: the screen tests close one
# window and open the next at once, and a connection made while the server resets is dropped, so the next
# window would fail to open.
set -uo pipefail
cd "$(dirname "$0")/.."
run=(dotnet test Launcher.slnx "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  run=(xvfb-run -a -s "-screen 0 1280x800x24 -noreset" "${run[@]}")
fi
"${run[@]}" | awk '
  { print; fflush() }
  # Each project ends with "Passed!  - Failed: F, Passed: P, Skipped: S, Total: T, Duration: ...".
  /^(Passed|Failed)! +- Failed: / {
    projects++
    for (i = 1; i < NF; i++) {
      if ($i == "Failed:") failed += $(i + 1)
      else if ($i == "Passed:") passed += $(i + 1)
      else if ($i == "Skipped:") skipped += $(i + 1)
      else if ($i == "Total:") total += $(i + 1)
    }
  }
  END { printf "Total over %d test projects: %d tests, %d passed, %d failed, %d skipped\n", projects, total, passed, failed, skipped }'
exit "${PIPESTATUS[0]}"
