#!/usr/bin/env bash
# Runs every test project of the solution and ends with one line of totals.
set -uo pipefail
cd "$(dirname "$0")"
# The store, leaderboard and scale-out tests also run against PostgreSQL and Redis when this machine has them:
# they are started here as .ci/run starts them, unless a connection is given already. A Redis started here is
# stopped again at the end.
if [ -z "${VEXLO_TEST_REDIS:-}" ] && command -v redis-server >/dev/null 2>&1; then
  if VEXLO_TEST_REDIS=$(bash .ci/redis.sh 2>/dev/null) && [ -n "$VEXLO_TEST_REDIS" ]; then
    export VEXLO_TEST_REDIS
    trap 'redis-cli -h "${VEXLO_TEST_REDIS%%:*}" -p "${VEXLO_TEST_REDIS##*:}" shutdown nosave >/dev/null 2>&1 || true' EXIT
  else
    unset VEXLO_TEST_REDIS
    echo "test.sh: redis-server is installed but did not start; the Redis tests are skipped" >&2
  fi
fi
if [ -z "${VEXLO_TEST_PG:-}" ] && ls /usr/lib/postgresql/*/bin/pg_ctl >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ] && VEXLO_TEST_PG=$(bash .ci/postgres.sh 2>/dev/null) && [ -n "$VEXLO_TEST_PG" ]; then
    export VEXLO_TEST_PG
  else
    unset VEXLO_TEST_PG
    echo "test.sh: PostgreSQL is installed but could not be started here (it needs root); set VEXLO_TEST_PG to use one" >&2
  fi
fi

log=$(mktemp)
dotnet test Vexlo.slnx "$@" 2>&1 | tee "$log"
code=${PIPESTATUS[0]}
# per-assembly lines look like: "Passed!  - Failed:     0, Passed:    45, Skipped:     0, Total:    45, ..."
awk '/(Passed|Failed)! +- +Failed:/ {
  gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
} END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit "$code"
