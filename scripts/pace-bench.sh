#!/usr/bin/env bash
# 60 against 30 fps (battery saving) side by side: the bare window, the idle title and gameplay on autoplay, each
# paced by raylib (HEAPHUSTLE_PACING=raylib) and by the game's own sleep in turn, round after round. For every run,
# processor time per second of each thread group of the process (from /proc, over SECONDS of wall time after a
# warm-up), of the X server, and the frame-to-frame interval (mean, standard deviation, longest).
# Prints the medians of the rounds and what 30 fps saves a second against 60.
# Usage: scripts/pace-bench.sh [ROUNDS=2] [SECONDS=10] [WxH=540x960]; CASES="bare title play", PACINGS="raylib own",
# WARM=6 (seconds before the measured stretch: the start and most of tiered compilation are over), TOGETHER=1 (the
# 60 and 30 fps runs of a pair side by side, at the same time, so both meet the same load from other work).
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-2}
span=${2:-10}
size=${3:-540x960}
cases=${CASES:-bare title play}
pacings=${PACINGS:-raylib own}
warm=${WARM:-6}
dll=$PWD/src/HeapHustle/bin/Release/net10.0/HeapHustle.dll
[ -f "$dll" ] || dotnet build HeapHustle.slnx -c Release --nologo -v q >/dev/null
work=$(mktemp -d /tmp/hh-pace-bench.XXXXXX)
trap 'rm -rf "$work"' EXIT
w=${size%x*}; h=${size#*x}

# A data folder past the tutorial, and one with battery saving switched on in the settings (tapped headless).
dotnet "$dll" --headless --autoplay --frames 4000 --seed 7 --data-dir "$work/seed60" >/dev/null 2>&1
rm -f "$work/seed60/HeapHustle.lock"
cp -r "$work/seed60" "$work/seed30"
python3 - "$w" "$h" >"$work/battery.jsonl" <<'PY'
import sys
w, h = float(sys.argv[1]), float(sys.argv[2])
for f, x, y in [(90, 0.500, 0.630), (150, 0.750, 0.543), (200, 0.837, 0.196)]:  # settings, battery saver, close
    for ph, g in [("Began", 0), ("Ended", 2)]:
        print('{"frame":%d,"phase":"%s","x":%.0f,"y":%.0f}' % (f + g, ph, x * w, y * h))
PY
dotnet "$dll" --headless --frames 260 --size "$size" --data-dir "$work/seed30" --input "$work/battery.jsonl" >/dev/null 2>&1
rm -f "$work/seed30/HeapHustle.lock"
dotnet "$dll" --print-save --data-dir "$work/seed30" | grep -q '"batterySave":true' \
  || { echo "could not switch battery saving on in the seed folder"; exit 1; }

run() { # case fps pacing -> one line of JSON
  local c=$1 fps=$2 pacing=$3 d="$work/run$2" pf="$work/pid$2" st="$work/state$2.json" log="$work/log$2" args
  rm -rf "$d" "$pf"
  local frames=$(( fps * (warm + span + 2) ))
  case $c in
    bare) args="--bare-window $fps" ;;
    title) cp -r "$work/seed$fps" "$d"; args="--data-dir $d --seed 7" ;;
    play) cp -r "$work/seed$fps" "$d"; args="--data-dir $d --seed 7 --mode single --autoplay" ;;
  esac
  HEAPHUSTLE_PACING=$pacing xvfb-run -a -s "-screen 0 1280x1024x24" sh -c \
    "echo \$\$ > $pf; exec dotnet $dll --frames $frames --size $size --dump-state $st $args" >"$log" 2>&1 &
  local runner=$!
  while [ ! -s "$pf" ]; do sleep 0.05; done
  local pid x="" q
  pid=$(cat "$pf")
  for q in /proc/[0-9]*; do
    [ "$(cat "$q/comm" 2>/dev/null)" = Xvfb ] && [ "$(awk '{print $4}' "$q/stat" 2>/dev/null)" = "$runner" ] && x=${q#/proc/}
  done
  local cpu
  cpu=$(python3 scripts/thread-cpu.py "$pid" "$warm" "$span" "$x")
  wait "$runner" || { echo "the run $c $fps $pacing failed:" >&2; cat "$log" >&2; exit 1; }
  python3 - "$cpu" "$st" "$c" "$fps" "$pacing" <<'PY'
import json, sys
cpu, st = json.loads(sys.argv[1]), json.load(open(sys.argv[2]))["stats"]
print(json.dumps({"case": sys.argv[3], "fps": int(sys.argv[4]), "pacing": sys.argv[5], **cpu,
                  "interval": [st["meanIntervalMs"], st["intervalStdDevMs"], st["worstIntervalMs"]],
                  "worstFrameMs": st["worstFrameMs"]}))
PY
}

for r in $(seq "$rounds"); do
  for c in $cases; do
    for p in $pacings; do
      if [ "${TOGETHER:-0}" = 1 ]; then
        run "$c" 60 "$p" >"$work/r60" & a=$!
        sleep 1.5; run "$c" 30 "$p" >"$work/r30" & b=$!
        wait $a; wait $b
        cat "$work/r60" "$work/r30" >>"$work/results.jsonl"
      else
        for fps in 60 30; do run "$c" "$fps" "$p" >>"$work/results.jsonl"; done
      fi
    done
  done
done
load=$(cut -d' ' -f1-3 /proc/loadavg)
python3 - "$work/results.jsonl" "$rounds" "$span" "$size" "$load" <<'PY'
import json, sys, statistics as S
rows = [json.loads(l) for l in open(sys.argv[1])]
print(f"60 against 30 fps: {sys.argv[4]}, {sys.argv[2]} rounds of {sys.argv[3]} s, median of the rounds; load average at the end {sys.argv[5]}")
print("processor ms a second per thread group (main = the game loop's thread; llvmpipe = Mesa's render threads;"
      " Xvfb = the X server, not in the process total)")
def med(rs, f): return S.median(f(r) for r in rs) if rs else float("nan")
for case in dict.fromkeys(r["case"] for r in rows):
    for pacing in dict.fromkeys(r["pacing"] for r in rows):
        at = {fps: [r for r in rows if r["case"] == case and r["pacing"] == pacing and r["fps"] == fps] for fps in (60, 30)}
        groups = sorted({g for rs in at.values() for r in rs for g, v in r["threads"].items() if v >= 1 or g in ("main", "llvmpipe")},
                        key=lambda g: (g != "main", g != "llvmpipe", g == "Xvfb", g))
        print(f"  {case:<5} paced by {pacing}:")
        for g in groups:
            a, b = (med(at[f], lambda r: r["threads"].get(g, 0)) for f in (60, 30))
            less = f"{(1 - b / a) * 100:4.0f} % less" if a >= 5 else "     —"
            print(f"    {g:<18} {a:7.0f} at 60  {b:7.0f} at 30  ({less})")
        a, b = (med(at[f], lambda r: r["total"]) for f in (60, 30))
        print(f"    {'whole process':<18} {a / 1000:7.3f} s/s   {b / 1000:7.3f} s/s  ({(1 - b / a) * 100:4.1f} % less)")
        for f in (60, 30):
            iv = [r["interval"] for r in at[f]]
            print(f"    interval at {f}: mean {med(iv, lambda v: v[0]):.3f} ms, sd {med(iv, lambda v: v[1]):.3f} ms, "
                  f"longest {med(iv, lambda v: v[2]):.2f} ms")
PY
