#!/usr/bin/env bash
# Builds the solution and runs every test project. Window tests need a display: without one they run
# under xvfb-run when it is installed (and skip with a message otherwise). Ends with "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

dotnet build Smashvale.slnx -c Release -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

run=(dotnet test Smashvale.slnx -c Release --no-build -nologo)
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}")
fi

log=$(mktemp)
"${run[@]}" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# Sum the per-assembly summaries: "Failed!  - Failed: 1, Passed: 30, Skipped: 2, Total: 33"
read -r passed failed skipped < <(awk '
  /(Passed|Failed)! +- +Failed: / {
    for (i = 1; i <= NF; i++) {
      if ($i == "Failed:")  { f += $(i+1) + 0 }
      if ($i == "Passed:")  { p += $(i+1) + 0 }
      if ($i == "Skipped:") { s += $(i+1) + 0 }
    }
  }
  END { print p + 0, f + 0, s + 0 }' "$log")
rm -f "$log"

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
