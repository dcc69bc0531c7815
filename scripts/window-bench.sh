#!/usr/bin/env bash
# Window benchmark: the game's window on autoplay for a fixed number of frames, then a bare raylib window of the
# same size that only clears and presents (same window flags, 60 fps). Prints the processor time per frame of
# the whole process (driver threads included) for both, their ratio, and the game's allocation per frame on each
# screen. Screen figures count settled frames only (from one second after the screen opened).
# Usage: scripts/window-bench.sh [FRAMES=1500] [WxH=540x960]; extra game flags in HH_FLAGS.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1500}
size=${2:-540x960}
dll=src/HeapHustle/bin/Release/net10.0/HeapHustle.dll
[ -f "$dll" ] || dotnet build HeapHustle.slnx -c Release --nologo -v q >/dev/null
work=$(mktemp -d /tmp/hh-window-bench.XXXXXX)
trap 'rm -rf "$work"' EXIT
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --autoplay --frames "$frames" --size "$size" --seed 7 \
  --data-dir "$work/data" --dump-state "$work/game.json" ${HH_FLAGS:-} >"$work/game.log" 2>&1 \
  || { echo "the game's run failed:"; cat "$work/game.log"; exit 1; }
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --bare-window --frames "$frames" --size "$size" \
  --dump-state "$work/bare.json" >"$work/bare.log" 2>&1 \
  || { echo "the bare window's run failed:"; cat "$work/bare.log"; exit 1; }
python3 - "$work/game.json" "$work/bare.json" "$frames" "$size" <<'PY'
import json, sys
game = json.load(open(sys.argv[1]))["stats"]
bare = json.load(open(sys.argv[2]))["stats"]
frames, size = sys.argv[3], sys.argv[4]
def total(stats):
    f = sum(s["frames"] for s in stats["screens"].values())
    cpu = sum(s["cpuMsPerFrame"] * s["frames"] for s in stats["screens"].values())
    return cpu / f if f else float("nan")
b = total(bare)
print(f"window benchmark: {frames} frames at {size}, processor time of the whole process per frame")
print(f"  bare window (clear + present)   {b:8.2f} ms")
g = total(game)
print(f"  game, all screens               {g:8.2f} ms   {g / b:5.2f}x bare")
for name, s in game["screens"].items():
    print(f"  game, {name:<24} {s['cpuMsPerFrame']:8.2f} ms   {s['cpuMsPerFrame'] / b:5.2f}x bare   "
          f"{s['bytesPerFrame']:10.1f} B allocated a frame   ({s['frames']} frames)")
print(f"  game, last 600 frames: {game['bytesAllocated']} B allocated, {game['gen0Collections']} gen-0 collections, "
      f"frame {game['meanFrameMs']:.2f} ms mean, {game['worstFrameMs']:.2f} ms worst (main thread's work)")
PY
