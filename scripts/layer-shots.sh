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
tap() { python3 -c "import sys; f,x,y=int(sys.argv[1]),float(sys.argv[2])*$w,float(sys.argv[3])*$h
print('{\"frame\":%d,\"phase\":\"Began\",\"x\":%.0f,\"y\":%.0f}'%(f,x,y)); print('{\"frame\":%d,\"phase\":\"Ended\",\"x\":%.0f,\"y\":%.0f}'%(f+2,x,y))" "$@"; }
: >"$work/title.jsonl"
tap 90 0.268 0.630 >"$work/shop.jsonl"
tap 90 0.500 0.630 >"$work/settings.jsonl"
tap 90 0.731 0.630 >"$work/ranking.jsonl"
echo '{"frame":90,"key":"P"}' >"$work/pause.jsonl"
python3 -c "
for f, ph, x in [(120, 'Began', 0.87), (124, 'Moved', 0.91), (128, 'Moved', 0.95), (132, 'Moved', 0.98), (134, 'Ended', 0.98)]:
    print('{\"frame\":%d,\"phase\":\"%s\",\"x\":%.0f,\"y\":%.0f}' % (f, ph, x * $w, 0.40 * $h))" >"$work/result.jsonl"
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
