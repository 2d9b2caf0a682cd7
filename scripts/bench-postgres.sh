#!/usr/bin/env bash
# Starts a throw-away PostgreSQL cluster set up the way a server that holds a million accounts would be
# (buffers that fit the tables, checkpoints minutes apart), and prints its connection string for
#   dotnet bench/Kaldrix.Bench/bin/Release/net10.0/Kaldrix.Bench.dll backend --postgres "CONN"
# Stop it with: pg_ctl -D <folder>/pg stop   (the folder is printed too).
set -euo pipefail
source "$(dirname "$0")/test-services.sh"
KALDRIX_SERVICES_DIR=$(mktemp -d /tmp/kaldrix-bench-pg.XXXXXX)
unset KALDRIX_TEST_PG
start_test_postgres
runas=()
[ "$(id -u)" -eq 0 ] && runas=(runuser -u postgres --)
cat >>"$KALDRIX_SERVICES_DIR/pg/postgresql.conf" <<'CONF'
shared_buffers = 2GB
effective_cache_size = 8GB
maintenance_work_mem = 512MB
wal_buffers = 64MB
max_wal_size = 8GB
checkpoint_timeout = 15min
checkpoint_completion_target = 0.9
CONF
"${runas[@]}" "$KALDRIX_PG_BINDIR/pg_ctl" -D "$KALDRIX_SERVICES_DIR/pg" -w restart >/dev/null
echo "folder: $KALDRIX_SERVICES_DIR"
echo "$KALDRIX_TEST_PG"
