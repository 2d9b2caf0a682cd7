# Starts the services the test suite talks to: a virtual display, a null audio sink, a throw-away
# PostgreSQL cluster and a throw-away Redis. Sourced by ./test; each part is skipped when it cannot start.
KALDRIX_SERVICES_DIR=""
start_test_services() {
  KALDRIX_SERVICES_DIR=$(mktemp -d /tmp/kaldrix-test-services.XXXXXX)
  if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
    for n in $(seq 90 120); do
      [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
      Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp -noreset >"$KALDRIX_SERVICES_DIR/xvfb.log" 2>&1 &
      echo $! >"$KALDRIX_SERVICES_DIR/xvfb.pid"
      export DISPLAY=":$n"
      for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
      break
    done
  fi
  if command -v pulseaudio >/dev/null 2>&1 && ! pulseaudio --check 2>/dev/null; then
    pulseaudio -D --exit-idle-time=-1 --system=false --disallow-exit \
      -n --load="module-null-sink sink_name=null" --load="module-native-protocol-unix" \
      >/dev/null 2>&1 || true
  fi
  start_test_postgres || true
  start_test_redis || true
}
# A Redis that keeps nothing on disk, on a free loopback port; exports KALDRIX_TEST_REDIS=127.0.0.1:PORT.
start_test_redis() {
  [ -n "${KALDRIX_TEST_REDIS:-}" ] && return 0
  command -v redis-server >/dev/null 2>&1 || return 1
  local port
  for port in $(seq 56390 56440); do
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || break
  done
  redis-server --port "$port" --bind 127.0.0.1 --save "" --appendonly no --dir "$KALDRIX_SERVICES_DIR" \
    --daemonize yes --pidfile "$KALDRIX_SERVICES_DIR/redis.pid" --logfile "$KALDRIX_SERVICES_DIR/redis.log" >/dev/null 2>&1 || return 1
  for _ in $(seq 50); do
    redis-cli -p "$port" ping 2>/dev/null | grep -q PONG && break
    sleep 0.1
  done
  export KALDRIX_TEST_REDIS="127.0.0.1:$port"
}
start_test_postgres() {
  [ -n "${KALDRIX_TEST_PG:-}" ] && return 0
  local bindir
  bindir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  [ -n "$bindir" ] || return 1
  local pgdata="$KALDRIX_SERVICES_DIR/pg" port
  for port in $(seq 55440 55490); do
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || break
  done
  local runas=()
  if [ "$(id -u)" -eq 0 ]; then
    chown -R postgres "$KALDRIX_SERVICES_DIR" 2>/dev/null || true
    chmod 755 "$KALDRIX_SERVICES_DIR"
    runas=(runuser -u postgres --)
  fi
  "${runas[@]}" "$bindir/initdb" -D "$pgdata" -U kaldrix --auth=trust -E UTF8 >/dev/null 2>&1 || return 1
  "${runas[@]}" "$bindir/pg_ctl" -D "$pgdata" -o "-p $port -k $KALDRIX_SERVICES_DIR -c listen_addresses=127.0.0.1 -c max_connections=300" \
    -l "$KALDRIX_SERVICES_DIR/pg.log" -w start >/dev/null 2>&1 || return 1
  KALDRIX_PG_BINDIR="$bindir"
  export KALDRIX_TEST_PG="Host=127.0.0.1;Port=$port;Username=kaldrix;Database=postgres"
}
stop_test_services() {
  [ -n "$KALDRIX_SERVICES_DIR" ] || return 0
  if [ -n "${KALDRIX_PG_BINDIR:-}" ]; then
    local runas=()
    [ "$(id -u)" -eq 0 ] && runas=(runuser -u postgres --)
    "${runas[@]}" "$KALDRIX_PG_BINDIR/pg_ctl" -D "$KALDRIX_SERVICES_DIR/pg" -m fast -w stop >/dev/null 2>&1 || true
  fi
  [ -f "$KALDRIX_SERVICES_DIR/redis.pid" ] && kill "$(cat "$KALDRIX_SERVICES_DIR/redis.pid")" 2>/dev/null || true
  [ -f "$KALDRIX_SERVICES_DIR/xvfb.pid" ] && kill "$(cat "$KALDRIX_SERVICES_DIR/xvfb.pid")" 2>/dev/null || true
  rm -rf "$KALDRIX_SERVICES_DIR"
}
