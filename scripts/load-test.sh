#!/usr/bin/env bash
# Load on the world server over loopback: records a few autoplay runs with the game, starts the server on a
# fresh database, lets 200 players submit 2,000 runs at once and prints the figures. Bounded: the driver stops at
# its deadline and the server it started is stopped at the end, whatever happened.
#   scripts/load-test.sh [--db sqlite|postgres] [--players N] [--runs N] [--workers N] [--frames N]
set -euo pipefail
cd "$(dirname "$0")/.."
db=sqlite players=200 runs=2000 workers=$(nproc) frames=3600 recordings=8 deadline=900
while [ $# -gt 0 ]; do
  case "$1" in
    --db) db=$2; shift 2;; --players) players=$2; shift 2;; --runs) runs=$2; shift 2;;
    --workers) workers=$2; shift 2;; --frames) frames=$2; shift 2;; --deadline-seconds) deadline=$2; shift 2;;
    *) echo "load-test: unknown flag $1" >&2; exit 2;;
  esac
done
dotnet build HeapHustle.slnx -c Release --nologo -v q >/dev/null
work=$(mktemp -d /tmp/heaphustle-load.XXXXXX)
server_pid="" pgdir=""
cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null || true
  [ -n "$pgdir" ] && scripts/postgres-test.sh stop "$pgdir"
  rm -rf "$work"
}
trap cleanup EXIT

game=src/HeapHustle/bin/Release/net10.0/HeapHustle.dll
mkdir -p "$work/replays"
for seed in $(seq 1 "$recordings"); do
  dotnet "$game" --headless --autoplay --seed "$seed" --frames "$frames" --data-dir "$work/game-$seed" >/dev/null 2>&1
  ls "$work/game-$seed/replays/"run-*.hhreplay >/dev/null 2>&1 || { echo "load-test: the game wrote no replay" >&2; exit 1; }
  cp "$(ls -S "$work/game-$seed/replays/"run-*.hhreplay | head -n 1)" "$work/replays/$seed.hhreplay"
done

case "$db" in
  sqlite) dbarg="sqlite:$work/load.db";;
  postgres) pg=$(scripts/postgres-test.sh start); pgdir=$(head -n 1 <<<"$pg"); dbarg="postgres:$(tail -n 1 <<<"$pg")";;
  *) echo "load-test: --db is sqlite or postgres" >&2; exit 2;;
esac
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
dotnet server/HeapHustle.Server/bin/Release/net10.0/HeapHustle.Server.dll --urls "http://127.0.0.1:$port" --db "$dbarg" \
  --workers "$workers" --runsPerPlayerPerMinute 1000 --runsPerAddressPerMinute 1000000 --playersPerAddressPerMinute 1000000 \
  --Logging:LogLevel:Default Warning >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 100); do curl -sf "http://127.0.0.1:$port/api/v1/info" >/dev/null && break; sleep 0.2; done
echo "load-test: $players players, $runs runs, $workers verifiers on $(nproc) cores, $db"
timeout $((deadline + 60)) dotnet server/HeapHustle.Server.Load/bin/Release/net10.0/HeapHustle.Server.Load.dll \
  --server "http://127.0.0.1:$port/" --replays "$work/replays" --players "$players" --runs "$runs" --deadline-seconds "$deadline" --verifiers "$workers"
