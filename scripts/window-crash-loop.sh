#!/usr/bin/env bash
# Runs the game's window again and again under Xvfb and counts the runs that die of a signal.
# Each run keeps its log; a crashed run also keeps its core file (ulimit -c unlimited) for gdb.
# Usage: scripts/window-crash-loop.sh [RUNS=100] [FRAMES=300] [PARALLEL=4]; extra game flags in HH_FLAGS.
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-100}
frames=${2:-300}
parallel=${3:-4}
dll=${HH_DLL:-src/HeapHustle/bin/Release/net10.0/HeapHustle.dll}
[ -f "$dll" ] || dotnet build HeapHustle.slnx -c Release --nologo -v q >/dev/null
out=$(mktemp -d /tmp/hh-crash-loop.XXXXXX)
echo "crash loop: $runs window runs of $frames frames, $parallel at a time, logs in $out"
ulimit -c unlimited

one() {
  local i=$1 dir="$out/run-$1"
  mkdir -p "$dir/data"
  local start=$(date +%s.%N) rc display=$((400 + i))
  for attempt in 1 2 3; do
    (cd "$dir" && exec xvfb-run -n "$display" -s "-screen 0 1280x1024x24" \
        dotnet "$dll_abs" --frames "$frames" --autoplay --data-dir "$dir/data" ${HH_FLAGS:-}) >"$dir/log" 2>&1
    rc=$?
    # A display number another program holds is no run of the game: try another one.
    grep -q "Xvfb failed to start" "$dir/log" || break
    display=$((display + 300))
  done
  local took=$(echo "$(date +%s.%N) - $start" | bc)
  if [ $rc -ge 128 ] || ls "$dir"/core* >/dev/null 2>&1; then
    echo "run $i: CRASH exit $rc after ${took}s ($(ls "$dir"/core* 2>/dev/null | head -n 1))"
  elif [ $rc -ne 0 ]; then
    echo "run $i: exit $rc after ${took}s (see $dir/log)"
  else
    rm -rf "$dir"
    echo "run $i: ok ${took}s"
  fi
}
export -f one
dll_abs=$(realpath "$dll")
export out frames dll_abs
seq 1 "$runs" | xargs -P "$parallel" -I{} bash -c 'one {}' | tee "$out/summary"
crashes=$(grep -c CRASH "$out/summary" || true)
failures=$(grep -c ': exit' "$out/summary" || true)
echo "$runs runs, $crashes crashes, $failures other failures"
[ "$crashes" -eq 0 ] && [ "$failures" -eq 0 ]
