#!/usr/bin/env bash
# Runs every test project of the solution and ends with one line of totals.
set -uo pipefail
cd "$(dirname "$0")"
log=$(mktemp)
dotnet test Vexlo.slnx "$@" 2>&1 | tee "$log"
code=${PIPESTATUS[0]}
# per-assembly lines look like: "Passed!  - Failed:     0, Passed:    45, Skipped:     0, Total:    45, ..."
awk '/(Passed|Failed)! +- +Failed:/ {
  gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
} END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit "$code"
