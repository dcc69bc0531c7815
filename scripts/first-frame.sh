#!/usr/bin/env bash
# How soon the window shows the game: builds of the game side by side, launched in turn round after round (so a
# drift in the machine's load touches each alike), each run a fresh window under Xvfb with a warm clip cache.
# Prints, per build, the median and range of the game's first frame and of the cover after launch (from
# --dump-state) and the load average before and after.
#   scripts/first-frame.sh [-n ROUNDS] NAME=COMMAND [NAME=COMMAND ...]
#     COMMAND launches the game, e.g. "dotnet src/HeapHustle/bin/Release/net10.0/HeapHustle.dll" or
#     "out/play/HeapHustle"; it is split as a shell splits words.
set -euo pipefail
rounds=7
if [ "${1:-}" = -n ]; then rounds=$2; shift 2; fi
[ $# -gt 0 ] || { sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 2; }
work=$(mktemp -d /tmp/hh-first-frame.XXXXXX)
trap 'rm -rf "$work"' EXIT
names=()
declare -A commands
for spec in "$@"; do
  name=${spec%%=*}; names+=("$name"); commands[$name]=${spec#*=}
done

run() { # name: appends "firstFrameMs coverMs" to $work/name
  local name=$1
  rm -rf "$work/data"
  # shellcheck disable=SC2086
  xvfb-run -a -s "-screen 0 1280x1024x24" ${commands[$name]} --frames 3 --data-dir "$work/data" \
    --dump-state "$work/state.json" >"$work/log" 2>&1 || { echo "$name failed:"; cat "$work/log"; exit 1; }
  python3 -c 'import json,sys; s=json.load(open(sys.argv[1]))["stats"]; print(s["firstFrameMsSinceLaunch"], s["coverMsSinceLaunch"])' \
    "$work/state.json" >>"$work/$name"
}

load0=$(cut -d' ' -f1-3 /proc/loadavg)
for name in "${names[@]}"; do run "$name"; : >"$work/$name"; done # a warm-up each: caches filled, files read once
for _ in $(seq "$rounds"); do for name in "${names[@]}"; do run "$name"; done; done
load1=$(cut -d' ' -f1-3 /proc/loadavg)
echo "first frame after launch, $rounds alternating rounds, window 540x960 under Xvfb; load average $load0 before, $load1 after"
for name in "${names[@]}"; do
  python3 - "$work/$name" "$name" <<'PY'
import statistics, sys
rows = [list(map(float, l.split())) for l in open(sys.argv[1])]
def f(i):
    v = [r[i] / 1000 for r in rows]
    return f"{statistics.median(v):.2f} s ({min(v):.2f}-{max(v):.2f})"
print(f"  {sys.argv[2]:<18} first game frame {f(0)}   cover {f(1)}")
PY
done
