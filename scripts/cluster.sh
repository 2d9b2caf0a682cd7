#!/usr/bin/env bash
# Runs the shared services on one machine the way they would run across several: a PostgreSQL cluster,
# a Redis, N account backends (kaldrix-server serve --redis) and M room servers (kaldrix-server rooms
# --redis), each a process of its own on a loopback port.
#
#   scripts/cluster.sh start [--backends N] [--rooms M] [--backend-port P] [--rooms-port P] [--redis-port P] [--dir DIR]
#   scripts/cluster.sh stop DIR
#
# start prints the backends' addresses (give one to the game with --backend, or spread players over them),
# the room servers' addresses (--rooms) and the folder holding the logs, data and process ids; stop ends
# exactly the processes it started. PostgreSQL and Redis listen on 127.0.0.1 only (PostgreSQL trusts local
# connections; Redis keeps nothing on disk: the boards come back from PostgreSQL).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(dirname "$here")"

stop_cluster() {
  local dir="$1"
  [ -f "$dir/pids" ] || { echo "no cluster in $dir" >&2; exit 1; }
  while read -r pid; do kill "$pid" 2>/dev/null || true; done <"$dir/pids"
  if [ -f "$dir/redis.pid" ]; then kill "$(cat "$dir/redis.pid")" 2>/dev/null || true; fi
  if [ -f "$dir/pg-bindir" ]; then
    local runas=()
    [ "$(id -u)" -eq 0 ] && runas=(runuser -u postgres --)
    "${runas[@]}" "$(cat "$dir/pg-bindir")/pg_ctl" -D "$dir/pg" -m fast -w stop >/dev/null 2>&1 || true
  fi
  rm -f "$dir/pids"
  echo "stopped the cluster in $dir"
}

wait_for_port() { # host port tries
  for _ in $(seq "$3"); do (exec 3<>"/dev/tcp/$1/$2") 2>/dev/null && return 0; sleep 0.2; done
  return 1
}

command="${1:-start}"
[ $# -gt 0 ] && shift
if [ "$command" = stop ]; then
  stop_cluster "${1:?stop needs the cluster folder}"
  exit 0
fi
[ "$command" = start ] || { echo "usage: $0 start [options] | stop DIR" >&2; exit 2; }

backends=2 rooms=2 backend_port=5080 rooms_port=5056 redis_port=6379 dir=""
while [ $# -gt 0 ]; do
  case "$1" in
    --backends) backends="$2" ;;
    --rooms) rooms="$2" ;;
    --backend-port) backend_port="$2" ;;
    --rooms-port) rooms_port="$2" ;;
    --redis-port) redis_port="$2" ;;
    --dir) dir="$2" ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
  shift 2
done
[ -n "$dir" ] || dir=$(mktemp -d /tmp/kaldrix-cluster.XXXXXX)
mkdir -p "$dir"
: >"$dir/pids"

command -v redis-server >/dev/null || { echo "redis-server is missing: scripts/ensure-packages.sh test installs it" >&2; exit 1; }
echo "building kaldrix-server..."
dotnet build "$root/src/Kaldrix.Server" -c Release -nologo -v q -clp:ErrorsOnly >/dev/null
server="$root/src/Kaldrix.Server/bin/Release/net10.0/kaldrix-server.dll"

# PostgreSQL: the test suite's throw-away cluster, set up for a million accounts.
# shellcheck source=scripts/test-services.sh
source "$here/test-services.sh"
KALDRIX_SERVICES_DIR="$dir"
unset KALDRIX_TEST_PG
start_test_postgres || { echo "PostgreSQL did not start (see $dir/pg.log)" >&2; exit 1; }
echo "$KALDRIX_PG_BINDIR" >"$dir/pg-bindir"
runas=()
[ "$(id -u)" -eq 0 ] && runas=(runuser -u postgres --)
cat >>"$dir/pg/postgresql.conf" <<'CONF'
shared_buffers = 2GB
effective_cache_size = 8GB
max_wal_size = 8GB
checkpoint_timeout = 15min
CONF
"${runas[@]}" "$KALDRIX_PG_BINDIR/pg_ctl" -D "$dir/pg" -w restart >/dev/null
postgres="$KALDRIX_TEST_PG"

redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no --dir "$dir" \
  --daemonize yes --pidfile "$dir/redis.pid" --logfile "$dir/redis.log"
wait_for_port 127.0.0.1 "$redis_port" 50 || { echo "Redis did not start (see $dir/redis.log)" >&2; exit 1; }
redis="127.0.0.1:$redis_port"

# The first backend migrates the schema; the others start once it answers.
for i in $(seq 0 $((backends - 1))); do
  port=$((backend_port + i))
  dotnet "$server" serve --urls "http://127.0.0.1:$port" --postgres "$postgres" --redis "$redis" \
    --data-dir "$dir/backend$i" >"$dir/backend$i.log" 2>&1 &
  echo $! >>"$dir/pids"
  wait_for_port 127.0.0.1 "$port" 300 || { echo "backend $i did not start (see $dir/backend$i.log)" >&2; exit 1; }
  echo "backend  http://127.0.0.1:$port/"
done
for i in $(seq 0 $((rooms - 1))); do
  port=$((rooms_port + i))
  dotnet "$server" rooms --bind "127.0.0.1:$port" --shards 1 --redis "$redis" >"$dir/rooms$i.log" 2>&1 &
  echo $! >>"$dir/pids"
  for _ in $(seq 100); do grep -q "listening" "$dir/rooms$i.log" 2>/dev/null && break; sleep 0.2; done
  echo "rooms    127.0.0.1:$port"
done
echo "postgres $postgres"
echo "redis    $redis"
echo "folder   $dir   (stop with: $0 stop $dir)"
