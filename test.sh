#!/usr/bin/env bash
# Builds the solution and runs every test project. Window tests need a display: without one they run
# under xvfb-run when it is installed (and skip with a message otherwise). Ends with "N passed, N failed".
#
# The window tests share one native window per process, so they cannot run side by side in one process;
# they run in a few processes at once instead, each on a virtual screen of its own, beside the other
# test projects. Every group but the last names its test classes; the last takes all the others, so a
# new test class always runs.
set -uo pipefail
cd "$(dirname "$0")"

window_groups=(
  "MenuWindowTests"
  "RaceWindowTests FreeDriveWindowTests ExecutableTests ServicesWindowTests"
)

dotnet build Smashvale.slnx -c Release -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

window_project=tests/Smashvale.Window.Tests
other_projects=()
for p in tests/*/*.csproj; do
  grep -q '<IsTestProject>true' "$p" || continue
  [ "$(dirname "$p")" = "$window_project" ] || other_projects+=("$(dirname "$p")")
done

use_xvfb=false
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then use_xvfb=true; fi

# One filter per window group; the last excludes every class named before it.
filters=()
rest=""
for group in "${window_groups[@]}"; do
  f=""
  for cls in $group; do
    f+="${f:+|}FullyQualifiedName~Smashvale.Window.Tests.${cls}."
    rest+="${rest:+&}FullyQualifiedName!~Smashvale.Window.Tests.${cls}."
  done
  filters+=("$f")
done
filters+=("$rest")

logs=()
pids=()
run_bg() { # LOG COMMAND...: runs COMMAND in the background into LOG
  local log=$1; shift
  logs+=("$log")
  "$@" > "$log" 2>&1 &
  pids+=($!)
}

run_window_group() { # FILTER
  local cmd=(dotnet test "$window_project" -c Release --no-build -nologo --filter "$1")
  # xvfb-run -a moves on to the next screen number when the one it picked is taken meanwhile.
  if $use_xvfb; then xvfb-run -a -s "-screen 0 1920x1080x24" "${cmd[@]}"; else "${cmd[@]}"; fi
}

tmp=$(mktemp -d)
for p in "${other_projects[@]}"; do
  run_bg "$tmp/$(basename "$p").log" dotnet test "$p" -c Release --no-build -nologo
done
i=0
for f in "${filters[@]}"; do
  i=$((i + 1))
  run_bg "$tmp/window-$i.log" run_window_group "$f"
  sleep 1
done

status=0
for pid in "${pids[@]}"; do wait "$pid" || status=1; done
for log in "${logs[@]}"; do cat "$log"; done | tee "$tmp/all.log"

# Sum the per-assembly summaries: "Failed!  - Failed: 1, Passed: 30, Skipped: 2, Total: 33"
read -r passed failed skipped < <(awk '
  /(Passed|Failed)! +- +Failed: / {
    for (i = 1; i <= NF; i++) {
      if ($i == "Failed:")  { f += $(i+1) + 0 }
      if ($i == "Passed:")  { p += $(i+1) + 0 }
      if ($i == "Skipped:") { s += $(i+1) + 0 }
    }
  }
  END { print p + 0, f + 0, s + 0 }' "$tmp/all.log")
rm -rf "$tmp"

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
