#!/usr/bin/env bash
# First start of a build against a later one, side by side: each round runs the game with an empty clip cache
# (cold) and with a full one (warm), headless and in the window, one after the other, so a drift in the machine's
# speed touches both alike. Only the game's clip cache is emptied: the system's caches under the same cache folder
# (fonts, shaders) stay warm, as they are when a new build of the game starts. Headless: the whole process for FRAMES frames (wall, processor, peak memory). Window:
# the first game frame and the cover after launch (from --dump-state) and the whole process.
# Prints each figure's median (and range) and cold divided by warm.
# Usage: scripts/cold-start.sh [ROUNDS=5] [FRAMES=120]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
frames=${2:-120}
dll=src/HeapHustle/bin/Release/net10.0/HeapHustle.dll
[ -f "$dll" ] || dotnet build HeapHustle.slnx -c Release --nologo -v q >/dev/null
work=$(mktemp -d /tmp/hh-cold-start.XXXXXX)
trap 'rm -rf "$work"' EXIT

cache="$work/cache"
clips="$cache/HeapHustle/audio"

# One run: MODE (headless|window) cold|warm OUT; appends "wall cpu peakKiB firstFrameMs coverMs" to OUT.
run() {
  local mode=$1 state=$2 out=$3 flags=()
  rm -rf "$clips"
  [ "$state" = warm ] && cp -r "$work/clips" "$clips"
  [ "$mode" = headless ] && flags=(--headless)
  rm -rf "$work/data"
  local launcher=()
  [ "$mode" = window ] && launcher=(xvfb-run -a -s "-screen 0 1280x1024x24")
  XDG_CACHE_HOME="$cache" /usr/bin/time -f "%e %U %S %M" -o "$work/time" "${launcher[@]}" dotnet "$dll" "${flags[@]}" \
    --frames "$frames" --data-dir "$work/data" --dump-state "$work/state.json" >"$work/log" 2>&1 \
    || { echo "a $mode run failed:"; cat "$work/log"; exit 1; }
  python3 - "$work/time" "$work/state.json" >>"$out" <<'PY'
import json, sys
wall, user, sys_, peak = open(sys.argv[1]).read().split()[-4:]
stats = json.load(open(sys.argv[2]))["stats"]
print(wall, float(user) + float(sys_), peak, stats["firstFrameMsSinceLaunch"], stats["coverMsSinceLaunch"])
PY
}

# A warm cache holds every clip: a window run long enough for the music's worker to finish writes them all.
for attempt in 1 2 3; do
  XDG_CACHE_HOME="$cache" xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --frames 240 --data-dir "$work/data" >/dev/null 2>&1 || true
  [ "$(find "$clips" -name '*.pcm' | wc -l)" -ge 18 ] && break
done
cp -r "$clips" "$work/clips"
for r in $(seq "$rounds"); do
  for mode in headless window; do
    run "$mode" cold "$work/$mode-cold"
    run "$mode" warm "$work/$mode-warm"
  done
done
python3 - "$work" "$rounds" "$frames" <<'PY'
import statistics, sys
work, rounds, frames = sys.argv[1], sys.argv[2], sys.argv[3]
def rows(name):
    return [list(map(float, l.split())) for l in open(f"{work}/{name}")]
def med(rs, i):
    v = [r[i] for r in rs]
    return statistics.median(v), min(v), max(v)
def fmt(m, unit, scale=1.0):
    return f"{m[0] * scale:7.2f} {unit} ({m[1] * scale:.2f}-{m[2] * scale:.2f})"
print(f"cold start (empty clip cache) against warm, {rounds} alternating rounds, medians (range)")
for mode in ("headless", "window"):
    cold, warm = rows(f"{mode}-cold"), rows(f"{mode}-warm")
    print(f"{mode}, {frames} frames, whole process:")
    for label, i, unit, scale in (("wall", 0, "s", 1), ("processor", 1, "s", 1), ("peak memory", 2, "MiB", 1 / 1024)):
        c, w = med(cold, i), med(warm, i)
        print(f"  {label:<12} cold {fmt(c, unit, scale)}   warm {fmt(w, unit, scale)}   cold/warm {c[0] / w[0]:.2f}x")
    c, w = med(cold, 3), med(warm, 3)
    print(f"  {'first frame':<12} cold {fmt(c, 's', 1e-3)}   warm {fmt(w, 's', 1e-3)}   cold/warm {c[0] / w[0]:.2f}x  (after launch)")
    if mode == "window":
        c, w = med(cold, 4), med(warm, 4)
        print(f"  {'cover':<12} cold {fmt(c, 's', 1e-3)}   warm {fmt(w, 's', 1e-3)}")
PY
