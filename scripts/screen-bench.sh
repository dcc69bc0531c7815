#!/usr/bin/env bash
# Settled menu screens in the window, with the frame cache on and off in turn, beside the bare window: processor
# time of the whole process per settled frame and the ratio to the bare window. Starts from a data folder where the
# tutorial is done (made once, headless, by the built-in player).
# Usage: scripts/screen-bench.sh [FRAMES=600] [ROUNDS=2] [WxH=540x960]; SCREENS="title result shop settings ranking pause"
# CACHES="0 1" (0: drawn in full, 1: from layers; one of them alone to compare two builds)
# (result: a stroke beside the island falls into the sea, and the continue offer stands; it runs 300 frames more).
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-600}
rounds=${2:-2}
size=${3:-540x960}
screens=${SCREENS:-title result shop settings ranking pause}
dll=src/HeapHustle/bin/Release/net10.0/HeapHustle.dll
[ -f "$dll" ] || dotnet build HeapHustle.slnx -c Release --nologo -v q >/dev/null
work=$(mktemp -d /tmp/hh-screen-bench.XXXXXX)
trap 'rm -rf "$work"' EXIT
dotnet "$dll" --headless --autoplay --frames 4000 --seed 7 --data-dir "$work/seed" >/dev/null 2>&1
rm -f "$work/seed/HeapHustle.lock"
w=${size%x*}; h=${size#*x}
source scripts/screen-inputs.sh
screen_inputs "$work" "$w" "$h"
run() { # screen cache -> json path
  local d="$work/run-$1-$2"
  rm -rf "$d"; cp -r "$work/seed" "$d"
  local extra="" n=$frames
  [ "$1" = pause ] && extra="--mode single"
  [ "$1" = result ] && { extra="--mode single"; n=$((frames + 300)); }
  HEAPHUSTLE_FRAME_CACHE=$2 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --frames "$n" --size "$size" --seed 7 \
    --data-dir "$d" --input "$work/$1.jsonl" --dump-state "$d/state.json" $extra >"$d/log" 2>&1 || { cat "$d/log"; exit 1; }
  echo "$d/state.json"
}
results="$work/results.txt"
for r in $(seq "$rounds"); do
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --bare-window --frames "$frames" --size "$size" --dump-state "$work/bare.json" >/dev/null 2>&1
  python3 -c "import json; s=json.load(open('$work/bare.json'))['stats']['screens']; f=sum(v['frames'] for v in s.values()); print('bare', sum(v['cpuMsPerFrame']*v['frames'] for v in s.values())/f)" >>"$results"
  for s in $screens; do
    for c in ${CACHES:-0 1}; do
      j=$(run "$s" "$c")
      python3 - "$j" "$s" "$c" >>"$results" <<'PY'
import json, sys
st = json.load(open(sys.argv[1]))["stats"]["screens"]
name = {"title": "Title", "result": "Result", "shop": "Shop", "settings": "Setting", "ranking": "Title", "pause": "GamePlaySingle"}[sys.argv[2]]
v = st.get(name)
if v: print(sys.argv[2], sys.argv[3], v["cpuMsPerFrame"], v["bytesPerFrame"], v["frames"])
PY
    done
  done
done
python3 - "$results" "$frames" "$size" <<'PY'
import sys, statistics as S
rows = [l.split() for l in open(sys.argv[1])]
bare = S.median(float(r[1]) for r in rows if r[0] == "bare")
print(f"settled screens: {sys.argv[2]} frames at {sys.argv[3]}, median of the rounds, processor time of the whole process per frame")
print(f"  bare window {bare:6.2f} ms")
for s in dict.fromkeys(r[0] for r in rows if r[0] != "bare"):
    def m(c, k): return S.median(float(r[k]) for r in rows if r[0] == s and r[1] == c)
    line = f"  {s:<9}"
    for c, what in (("0", "drawn in full"), ("1", "from layers")):
        if any(r[0] == s and r[1] == c for r in rows):
            line += f" {what} {m(c, 2):6.2f} ms ({m(c, 2) / bare:4.2f}x) {m(c, 3):6.1f} B a frame  "
    print(line)
PY
