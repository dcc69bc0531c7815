#!/usr/bin/env bash
# Settled menu screens in the window, each frame taken twice from the same state: shown from the frame cache's
# layers (FILE.png) and drawn in full (FILE.full.png); prints whether each pair is the same, byte for byte.
# Usage: scripts/layer-shots.sh OUT_DIR [FRAMES=400] [WxH=540x960]; LANGS="en ar ja", SCREENS as screen-bench.sh.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?out dir}; frames=${2:-400}; size=${3:-540x960}
langs=${LANGS:-en ar ja}
screens=${SCREENS:-title result shop settings ranking pause}
dll=src/HeapHustle/bin/Release/net10.0/HeapHustle.dll
[ -f "$dll" ] || dotnet build HeapHustle.slnx -c Release --nologo -v q >/dev/null
mkdir -p "$out"
work=$(mktemp -d /tmp/hh-layer-shots.XXXXXX)
trap 'rm -rf "$work"' EXIT
w=${size%x*}; h=${size#*x}
source scripts/screen-inputs.sh
screen_inputs "$work" "$w" "$h"
for lang in $langs; do
  LANGUAGE=$lang dotnet "$dll" --headless --autoplay --frames 4000 --seed 7 --data-dir "$work/seed-$lang" >/dev/null 2>&1
  rm -f "$work/seed-$lang/HeapHustle.lock"
  for s in $screens; do
    d="$work/run-$s-$lang"; rm -rf "$d"; cp -r "$work/seed-$lang" "$d"
    extra="" n=$frames
    [ "$s" = pause ] && extra="--mode single"
    [ "$s" = result ] && { extra="--mode single"; n=$((frames + 300)); }
    shot="$out/$s-$lang-$size.png"
    LANGUAGE=$lang HEAPHUSTLE_SCREENSHOT_LAYERED=1 xvfb-run -a -s "-screen 0 1280x2048x24" dotnet "$dll" --frames "$n" --size "$size" \
      --seed 7 --data-dir "$d" --input "$work/$s.jsonl" --screenshot "$shot" $extra >"$d/log" 2>&1 || { cat "$d/log"; exit 1; }
    if cmp -s "$shot" "${shot%.png}.full.png"; then echo "same   $shot"; else echo "DIFFER $shot"; fi
  done
done
