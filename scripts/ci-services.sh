#!/usr/bin/env bash
# Starts the services the tests use: a PostgreSQL server on loopback for the store tests, and a Redis server
# on loopback for the cluster tests. Installs either with apt when missing (as root). Writes the connection
# strings to $ZELQUIST_SERVICES_DIR/pg.connection and redis.connection (default /tmp/zelquist-services);
# test.sh reads them from there.
set -uo pipefail
DIR="${ZELQUIST_SERVICES_DIR:-/tmp/zelquist-services}"
PORT="${ZELQUIST_PG_PORT:-55432}"
DB=zelquist_test
USER_NAME=zelquist_test
mkdir -p "$DIR"; chmod 755 "$DIR"
rm -f "$DIR/pg.connection" "$DIR/redis.connection"

# Redis: its own port on loopback, nothing written to disk. A missing Redis skips only the tests that need it.
REDIS_PORT="${ZELQUIST_REDIS_PORT:-56379}"
start_redis() {
  if ! command -v redis-server >/dev/null 2>&1; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
      apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq redis-server >/dev/null
    fi
  fi
  if ! command -v redis-server >/dev/null 2>&1; then echo "ci-services: Redis is not available"; return 1; fi
  if ! redis-cli -h 127.0.0.1 -p "$REDIS_PORT" ping 2>/dev/null | grep -q PONG; then
    redis-server --bind 127.0.0.1 --port "$REDIS_PORT" --save "" --appendonly no --daemonize yes \
      --dir "$DIR" --logfile "$DIR/redis.log" --pidfile "$DIR/redis.pid" >/dev/null
    for _ in $(seq 1 50); do
      redis-cli -h 127.0.0.1 -p "$REDIS_PORT" ping 2>/dev/null | grep -q PONG && break
      sleep 0.1
    done
  fi
  redis-cli -h 127.0.0.1 -p "$REDIS_PORT" ping 2>/dev/null | grep -q PONG || { echo "ci-services: Redis did not start"; return 1; }
  # The tests' own instance: a run starts empty, so earlier runs' clusters (membership of processes long gone) stay out.
  redis-cli -h 127.0.0.1 -p "$REDIS_PORT" flushall >/dev/null
  echo "127.0.0.1:$REDIS_PORT" > "$DIR/redis.connection"
  chmod 644 "$DIR/redis.connection"
  echo "ci-services: Redis ready on 127.0.0.1:$REDIS_PORT"
}
start_redis || true

pg_bin() {
  local found
  found=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  [ -n "$found" ] && [ -x "$found/initdb" ] && echo "$found"
}

BIN=$(pg_bin)
if [ -z "$BIN" ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null
    BIN=$(pg_bin)
  fi
fi
if [ -z "$BIN" ]; then echo "ci-services: PostgreSQL is not available"; exit 1; fi

# Run PostgreSQL's tools as an unprivileged user: root may not own a cluster.
as_pg() {
  if [ "$(id -u)" = "0" ]; then
    id postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres
    su postgres -s /bin/bash -c "$*"
  else
    bash -c "$*"
  fi
}

DATA="$DIR/pgdata"
if "$BIN/pg_isready" -h 127.0.0.1 -p "$PORT" -q 2>/dev/null; then
  echo "ci-services: PostgreSQL already running on port $PORT"
else
  rm -rf "$DATA"; mkdir -p "$DATA"
  [ "$(id -u)" = "0" ] && chown postgres "$DATA" "$DIR"
  as_pg "'$BIN/initdb' -D '$DATA' -U postgres --auth=trust -E UTF8 >/dev/null" || { echo "ci-services: initdb failed"; exit 1; }
  as_pg "'$BIN/pg_ctl' -D '$DATA' -l '$DATA/server.log' -w -t 60 \
    -o \"-c listen_addresses=127.0.0.1 -p $PORT -k '$DATA' -c fsync=off\" start >/dev/null" \
    || { echo "ci-services: PostgreSQL did not start"; cat "$DATA/server.log" 2>/dev/null | tail -n 20; exit 1; }
fi

PASSWORD=$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9' | head -c 20)
as_pg "'$BIN/psql' -h 127.0.0.1 -p $PORT -U postgres -d postgres -v ON_ERROR_STOP=1 -q" <<SQL || { echo "ci-services: could not create the test database"; exit 1; }
DO \$\$ BEGIN
  IF NOT EXISTS (SELECT FROM pg_roles WHERE rolname = '$USER_NAME') THEN CREATE ROLE $USER_NAME LOGIN; END IF;
END \$\$;
ALTER ROLE $USER_NAME PASSWORD '$PASSWORD';
SELECT 'CREATE DATABASE $DB OWNER $USER_NAME' WHERE NOT EXISTS (SELECT FROM pg_database WHERE datname = '$DB')\gexec
SQL

echo "Host=127.0.0.1;Port=$PORT;Database=$DB;Username=$USER_NAME;Password=$PASSWORD" > "$DIR/pg.connection"
chmod 644 "$DIR/pg.connection"
echo "ci-services: PostgreSQL ready on 127.0.0.1:$PORT"
