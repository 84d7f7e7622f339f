#!/usr/bin/env bash
# Starts on this machine what deploy/compose.yaml describes, with the same settings and ports: PostgreSQL
# (127.0.0.1:15432), Redis (Debian's redis-server, 127.0.0.1:16379, installed with apt when missing) and two
# published game servers (ports 18881 and 18882) with the shared settings of deploy/server.env. Everything
# lives in $ZELQUIST_CLUSTER_DIR (default /tmp/zelquist-cluster); scripts/cluster-down.sh stops it.
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
DIR="${ZELQUIST_CLUSTER_DIR:-/tmp/zelquist-cluster}"
PG_PORT=15432
REDIS_PORT=16379
SERVER_PORTS=(18881 18882)
# One machine: each silo needs ports of its own (in compose each container has its own address).
SILO_PORTS=(11111 11112)
GATEWAY_PORTS=(30000 30001)
PG_PASSWORD="${ZELQUIST_PG_PASSWORD:-zelquist}"
mkdir -p "$DIR"; chmod 755 "$DIR"

say() { echo "cluster-up: $*"; }
alive() { [ -f "$1" ] && kill -0 "$(cat "$1")" 2>/dev/null; }

# Run PostgreSQL's tools as an unprivileged user: root may not own a cluster.
as_pg() {
  if [ "$(id -u)" = "0" ]; then
    id postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres
    su postgres -s /bin/bash -c "$*"
  else
    bash -c "$*"
  fi
}

install_missing() {
  local need=("$@")
  [ ${#need[@]} -eq 0 ] && return 0
  if [ "$(id -u)" != "0" ] || ! command -v apt-get >/dev/null 2>&1; then say "missing: ${need[*]} (install them, or run as root)"; exit 1; fi
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
}

need=()
ls -d /usr/lib/postgresql/*/bin >/dev/null 2>&1 || need+=(postgresql)
command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
command -v curl >/dev/null 2>&1 || need+=(curl)
install_missing "${need[@]}"
PG_BIN=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)

say "publishing the server"
dotnet publish "$ROOT/src/Zelquist.Server/Zelquist.Server.csproj" -c Release -o "$DIR/server" -nologo -v q >/dev/null

# PostgreSQL: database and user "zelquist", as in compose.yaml.
PG_DATA="$DIR/postgres"
if "$PG_BIN/pg_isready" -h 127.0.0.1 -p "$PG_PORT" -q 2>/dev/null; then
  say "PostgreSQL already running on port $PG_PORT"
else
  # A cluster from an earlier run is started again with its data.
  if [ ! -f "$PG_DATA/PG_VERSION" ]; then
    rm -rf "$PG_DATA"; mkdir -p "$PG_DATA"
    [ "$(id -u)" = "0" ] && chown postgres "$PG_DATA"
    as_pg "'$PG_BIN/initdb' -D '$PG_DATA' -U postgres --auth=trust -E UTF8 >/dev/null"
  fi
  as_pg "'$PG_BIN/pg_ctl' -D '$PG_DATA' -l '$PG_DATA/server.log' -w -t 60 \
    -o \"-c listen_addresses=127.0.0.1 -p $PG_PORT -k '$PG_DATA'\" start >/dev/null"
fi
as_pg "'$PG_BIN/psql' -h 127.0.0.1 -p $PG_PORT -U postgres -d postgres -v ON_ERROR_STOP=1 -q" <<SQL
DO \$\$ BEGIN
  IF NOT EXISTS (SELECT FROM pg_roles WHERE rolname = 'zelquist') THEN CREATE ROLE zelquist LOGIN; END IF;
END \$\$;
ALTER ROLE zelquist PASSWORD '$PG_PASSWORD';
SELECT 'CREATE DATABASE zelquist OWNER zelquist' WHERE NOT EXISTS (SELECT FROM pg_database WHERE datname = 'zelquist')\gexec
SQL
say "PostgreSQL ready on 127.0.0.1:$PG_PORT"

# Redis with a data folder and port of its own, never the system's service.
REDIS_DATA="$DIR/redis"
mkdir -p "$REDIS_DATA"
if redis-cli -h 127.0.0.1 -p "$REDIS_PORT" ping >/dev/null 2>&1; then
  say "Redis already running on port $REDIS_PORT"
else
  redis-server --bind 127.0.0.1 --port "$REDIS_PORT" --dir "$REDIS_DATA" --appendonly yes --daemonize yes \
    --pidfile "$REDIS_DATA/redis.pid" --logfile "$REDIS_DATA/redis.log"
  for _ in $(seq 1 50); do redis-cli -h 127.0.0.1 -p "$REDIS_PORT" ping >/dev/null 2>&1 && break; sleep 0.1; done
  redis-cli -h 127.0.0.1 -p "$REDIS_PORT" ping >/dev/null || { say "Redis did not start"; tail -n 20 "$REDIS_DATA/redis.log"; exit 1; }
fi
say "Redis ready on 127.0.0.1:$REDIS_PORT"

# The two servers: deploy/server.env, then what differs per process (as in compose.yaml).
names=(a b)
for i in 0 1; do
  name="server-${names[$i]}"; port="${SERVER_PORTS[$i]}"
  pidfile="$DIR/$name.pid"
  if alive "$pidfile"; then say "$name already running (pid $(cat "$pidfile"))"; continue; fi
  mkdir -p "$DIR/$name"
  (
    unset ZELQUIST_PORT ZELQUIST_POSTGRES
    set -a
    # shellcheck source=../deploy/server.env
    source "$ROOT/deploy/server.env"
    Zelquist__Port="$port"
    Zelquist__DataFolder="$DIR/$name"
    Zelquist__PostgresConnectionString="Host=127.0.0.1;Port=$PG_PORT;Database=zelquist;Username=zelquist;Password=$PG_PASSWORD"
    Zelquist__Services__PublicHost="${ZELQUIST_PUBLIC_HOST:-127.0.0.1}"
    Zelquist__Cluster__Redis="127.0.0.1:$REDIS_PORT"
    Zelquist__Cluster__AdvertisedAddress=127.0.0.1
    Zelquist__Cluster__SiloPort="${SILO_PORTS[$i]}"
    Zelquist__Cluster__GatewayPort="${GATEWAY_PORTS[$i]}"
    set +a
    cd "$DIR/server"
    exec setsid dotnet Zelquist.Server.dll >"$DIR/$name.log" 2>&1 </dev/null
  ) &
  echo $! >"$pidfile"
done

for i in 0 1; do
  name="server-${names[$i]}"; port="${SERVER_PORTS[$i]}"
  ready=0
  for _ in $(seq 1 300); do
    if curl -fs "http://127.0.0.1:$port/health/ready" >/dev/null 2>&1; then ready=1; break; fi
    alive "$DIR/$name.pid" || break
    sleep 0.1
  done
  if [ "$ready" != 1 ]; then say "$name did not become ready"; tail -n 20 "$DIR/$name.log"; exit 1; fi
  say "$name ready: ws://127.0.0.1:$port/connect, metrics http://127.0.0.1:$port/metrics (pid $(cat "$DIR/$name.pid"), log $DIR/$name.log)"
done
