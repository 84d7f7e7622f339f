#!/usr/bin/env bash
# Runs every test of the solution and ends with "N passed, N failed, N skipped".
# Tests that need a window use $DISPLAY, or an Xvfb started here (installed with apt when missing and allowed).
set -uo pipefail
cd "$(dirname "$0")"
CONFIG="${CONFIG:-Release}"
RESULTS="$PWD/TestResults"
rm -rf "$RESULTS"; mkdir -p "$RESULTS"

# shellcheck source=scripts/display.sh
source scripts/display.sh
ensure_display || echo "test.sh: no display; window tests will be skipped"

# The server's store tests also run against PostgreSQL, and its cluster tests against Redis: start them
# (installing them when we may) unless told not to.
if { [ -z "${ZELQUIST_TEST_PG:-}" ] || [ -z "${ZELQUIST_TEST_REDIS:-}" ]; } && [ "${ZELQUIST_NO_SERVICES:-}" != "1" ]; then
  scripts/ci-services.sh || echo "test.sh: PostgreSQL is not available; its store tests will be skipped"
fi
if [ -z "${ZELQUIST_TEST_PG:-}" ] && [ -f "${ZELQUIST_SERVICES_DIR:-/tmp/zelquist-services}/pg.connection" ]; then
  ZELQUIST_TEST_PG="$(cat "${ZELQUIST_SERVICES_DIR:-/tmp/zelquist-services}/pg.connection")"
  export ZELQUIST_TEST_PG
fi
if [ -z "${ZELQUIST_TEST_REDIS:-}" ] && [ -f "${ZELQUIST_SERVICES_DIR:-/tmp/zelquist-services}/redis.connection" ]; then
  ZELQUIST_TEST_REDIS="$(cat "${ZELQUIST_SERVICES_DIR:-/tmp/zelquist-services}/redis.connection")"
  export ZELQUIST_TEST_REDIS
fi

dotnet build Zelquist.slnx -c "$CONFIG" -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }

status=0
# One test project at a time: the window and cluster tests start processes of their own, and several suites at
# once on a shared machine turn their generous waits into failures.
dotnet test Zelquist.slnx -c "$CONFIG" --no-build -nologo -m:1 \
    --logger "trx" --results-directory "$RESULTS" -- RunConfiguration.TestSessionTimeout=1500000 || status=$?

scripts/failed-trx.sh "$RESULTS"
read -r passed failed skipped < <(scripts/count-trx.sh "$RESULTS")
echo "$passed passed, $failed failed, $skipped skipped"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ]; then exit 1; fi
