#!/usr/bin/env bash
# wrk load test of the standalone game server on loopback: PLAYERS connected players, CONNECTIONS connections
# sending an even mix of "syncadcount" and "addadcount" for SECONDS; prints wrk's latency figures, then checks that
# every advert sent was counted and that no reply was an error.
#   bench/WrkLoad/run.sh                         # SQLite (a fresh file), one server
#   STORAGE=postgres INSTANCES=3 bench/WrkLoad/run.sh   # PostgreSQL 15 on this machine, three servers on one database
# Settings (environment): PLAYERS=200 CONNECTIONS=200 DURATION=10 THREADS=4 PORT=18480 INSTANCES=1 BODIES=1500
#   (BODIES: impressions prepared per player; the server counts each once, later sends of one are resends)
#   STORAGE=sqlite|postgres, PG="Host=127.0.0.1;Port=55432;Username=mergelane;Password=...;Database=mergelane"
#   (with STORAGE=postgres and no PG, a throw-away PostgreSQL 15 cluster is made under $WORK and removed after)
# wrk is installed through apt when missing.
set -euo pipefail
cd "$(dirname "$0")/../.."
PLAYERS=${PLAYERS:-200} CONNECTIONS=${CONNECTIONS:-200} DURATION=${DURATION:-10} THREADS=${THREADS:-4}
PORT=${PORT:-18480} INSTANCES=${INSTANCES:-1} STORAGE=${STORAGE:-sqlite}
WORK=$(mktemp -d /tmp/mergelane-wrk.XXXXXX)
PIDS=()
AS=()
cleanup() {
  for p in "${PIDS[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${PIDS[@]}"; do wait "$p" 2>/dev/null || true; done
  if [ -n "${PGDATA_DIR:-}" ]; then "${AS[@]}" "$PGBIN/pg_ctl" -D "$PGDATA_DIR/data" -m fast -w stop >/dev/null 2>&1 || true; rm -rf "$PGDATA_DIR"; fi
  rm -rf "$WORK"
}
trap cleanup EXIT

if ! command -v wrk >/dev/null; then
  echo "installing wrk"; (sudo -n true 2>/dev/null && SUDO=sudo || SUDO=""; $SUDO apt-get install -y wrk >/dev/null)
fi

dotnet build -c Release -v q -nologo server/MergeLane.Server >/dev/null
dotnet build -c Release -v q -nologo bench/WrkLoad >/dev/null
SERVER=server/MergeLane.Server/bin/Release/net10.0/MergeLane.Server.dll
LOADER=bench/WrkLoad/bin/Release/net10.0/WrkLoad.dll

ARGS=()
if [ "$STORAGE" = postgres ]; then
  if [ -z "${PG:-}" ]; then
    PGBIN=${PGBIN:-/usr/lib/postgresql/15/bin}
    [ -x "$PGBIN/initdb" ] || { echo "PostgreSQL 15 is not installed: apt-get install postgresql-15"; exit 2; }
    # PostgreSQL refuses to run as root: then its cluster belongs to the "postgres" user
    AS=(); [ "$(id -u)" = 0 ] && AS=(runuser -u postgres --)
    PGDATA_DIR=$(mktemp -d /tmp/mergelane-wrk-pg.XXXXXX); PGPORT_=${PGPORT:-55432}
    [ "$(id -u)" = 0 ] && chown postgres "$PGDATA_DIR"
    "${AS[@]}" "$PGBIN/initdb" -D "$PGDATA_DIR/data" -U mergelane --auth=trust >/dev/null
    "${AS[@]}" "$PGBIN/pg_ctl" -D "$PGDATA_DIR/data" -o "-p $PGPORT_ -k $PGDATA_DIR -c listen_addresses=127.0.0.1 -c max_connections=200" \
      -l "$PGDATA_DIR/pg.log" -w start >/dev/null
    "$PGBIN/createdb" -h 127.0.0.1 -p "$PGPORT_" -U mergelane mergelane
    PG="Host=127.0.0.1;Port=$PGPORT_;Username=mergelane;Database=mergelane"
  fi
  ARGS=(--Storage Postgres --PostgresConnectionString "$PG")
else
  [ "$INSTANCES" = 1 ] || { echo "SQLite serves one process: INSTANCES=1"; exit 2; }
fi

URLS=""
for n in $(seq 0 $((INSTANCES - 1))); do
  P=$((PORT + n))
  dotnet "$SERVER" --Port "$P" --SqlitePath "$WORK/server.db" --QuietLogging true "${ARGS[@]}" > "$WORK/server$n.log" 2>&1 &
  PIDS+=($!)
  URLS="${URLS:+$URLS,}http://127.0.0.1:$P/game/"
done
for n in $(seq 0 $((INSTANCES - 1))); do
  for _ in $(seq 100); do grep -q "game server:" "$WORK/server$n.log" && break; sleep 0.1; done
  grep -q "game server:" "$WORK/server$n.log" || { cat "$WORK/server$n.log"; exit 1; }
done

dotnet "$LOADER" prepare "$URLS" "$PLAYERS" "$WORK" "${BODIES:-1500}"
# a short warm-up (JIT, connection pools), then the measured run
PER=$((CONNECTIONS / INSTANCES)); TPER=$(( THREADS < PER ? THREADS : PER ))
WARM=()
for n in $(seq 0 $((INSTANCES - 1))); do
  MODE=sync PLAYERS_LUA=$WORK/players.lua wrk -t "$TPER" -c "$PER" -d 2s -s bench/WrkLoad/mix.lua "http://127.0.0.1:$((PORT + n))" > /dev/null &
  WARM+=($!)
done
for p in "${WARM[@]}"; do wait "$p"; done
dotnet "$LOADER" baseline "$WORK"
# measured run: one wrk per instance, at once
for n in $(seq 0 $((INSTANCES - 1))); do
  SLICE=$((n * TPER)) SLICES=$((INSTANCES * TPER)) PLAYERS_LUA=$WORK/players.lua \
    wrk -t "$TPER" -c "$PER" -d "${DURATION}s" --latency -s bench/WrkLoad/mix.lua \
    "http://127.0.0.1:$((PORT + n))" > "$WORK/wrk$n.txt" &
  WRK[$n]=$!
done
for n in $(seq 0 $((INSTANCES - 1))); do wait "${WRK[$n]}"; done
SENT=0 TOTAL_RPS=0 BAD=0
for n in $(seq 0 $((INSTANCES - 1))); do
  [ "$INSTANCES" = 1 ] && sed -n '/Latency Distribution/,/requests in/p' "$WORK/wrk$n.txt"
  R=$(grep '^RESULT' "$WORK/wrk$n.txt")
  echo "instance $n: $R"
  v() { echo "$R" | tr ' ' '\n' | grep "^$1=" | cut -d= -f2; }
  SENT=$((SENT + $(v new_impressions)))
  TOTAL_RPS=$((TOTAL_RPS + $(v rps)))
  BAD=$((BAD + $(v non200) + $(v error_envelopes) + $(v socket_errors)))
done
# the adverts a reply was seen for, at most one per connection unanswered when wrk stopped
echo "storage $STORAGE, $INSTANCES instance(s): $TOTAL_RPS requests/s in all, errors $BAD"
CHECK=0
dotnet "$LOADER" check "$WORK" "$SENT" "$CONNECTIONS" || CHECK=$?
if grep -q "fail" "$WORK"/server*.log; then echo "server logged failures:"; grep "fail" "$WORK"/server*.log | head; exit 1; fi
[ "$BAD" = 0 ] && [ "$CHECK" = 0 ]
