#!/usr/bin/env bash
# Stops what scripts/cluster-up.sh started: the two servers first (SIGTERM, so running games may end, within
# the drain time of deploy/server.env), then Redis and PostgreSQL. Data stays in $ZELQUIST_CLUSTER_DIR.
set -uo pipefail
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
DIR="${ZELQUIST_CLUSTER_DIR:-/tmp/zelquist-cluster}"
PG_DATA="$DIR/postgres"
REDIS_PORT=16379
say() { echo "cluster-down: $*"; }

setting() { grep -E "^$1=" "$ROOT/deploy/server.env" | tail -n 1 | cut -d= -f2; }
drain=$(setting Zelquist__Shutdown__DrainSeconds); flush=$(setting Zelquist__Shutdown__FlushSeconds)
limit=$(( ${drain%.*} + ${flush%.*} + 20 ))

pids=()
for name in server-a server-b; do
  pidfile="$DIR/$name.pid"
  if [ -f "$pidfile" ] && kill -0 "$(cat "$pidfile")" 2>/dev/null; then
    kill -TERM "$(cat "$pidfile")"; pids+=("$name:$(cat "$pidfile")")
  fi
done
for entry in "${pids[@]}"; do
  name="${entry%%:*}"; pid="${entry##*:}"
  for _ in $(seq 1 $(( limit * 10 ))); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$pid" 2>/dev/null; then say "$name still running after ${limit}s; killing it"; kill -KILL "$pid"; fi
  rm -f "$DIR/$name.pid"; say "$name stopped"
done

if [ -f "$DIR/redis/redis.pid" ] && kill -0 "$(cat "$DIR/redis/redis.pid")" 2>/dev/null; then
  redis-cli -h 127.0.0.1 -p "$REDIS_PORT" shutdown >/dev/null 2>&1 || kill -TERM "$(cat "$DIR/redis/redis.pid")"
  say "Redis stopped"
fi

PG_BIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
if [ -n "$PG_BIN" ] && [ -f "$PG_DATA/postmaster.pid" ]; then
  if [ "$(id -u)" = "0" ]; then su postgres -s /bin/bash -c "'$PG_BIN/pg_ctl' -D '$PG_DATA' -m fast -w stop >/dev/null"
  else "$PG_BIN/pg_ctl" -D "$PG_DATA" -m fast -w stop >/dev/null; fi
  say "PostgreSQL stopped"
fi
