#!/usr/bin/env bash
# Measures how long a cluster takes to carry on the games of a killed server process: starts Redis (and
# PostgreSQL) as the tests do, builds, then runs the load tool's recovery mode on two server processes.
# Extra arguments go to it, e.g. --rooms 200 or --set Cluster__ProbeSeconds=1.
set -euo pipefail
cd "$(dirname "$0")/.."
DIR="${ZELQUIST_SERVICES_DIR:-/tmp/zelquist-services}"
if [ -z "${ZELQUIST_TEST_REDIS:-}" ]; then
  [ -f "$DIR/redis.connection" ] || scripts/ci-services.sh >/dev/null || true
  [ -f "$DIR/redis.connection" ] || { echo "cluster-recovery: no Redis"; exit 1; }
  ZELQUIST_TEST_REDIS="$(cat "$DIR/redis.connection")"
fi
dotnet build bench/Zelquist.LoadGen -c Release -nologo -v q >/dev/null
exec dotnet bench/Zelquist.LoadGen/bin/Release/net10.0/Zelquist.LoadGen.dll recovery --redis "$ZELQUIST_TEST_REDIS" "$@"
