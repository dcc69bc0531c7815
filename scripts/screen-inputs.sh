# Sourced by the settled-screen scripts: writes DIR/<screen>.jsonl, the scripted input that opens each screen in a
# W x H game area (title: none; shop, settings, ranking: a tap on their button; pause: P; result: a stroke beside the
# island that falls into the sea, so the continue offer stands).
# Usage: screen_inputs DIR W H
screen_inputs() {
  local dir=$1 w=$2 h=$3
  tap() { # frame, x, y as fractions of the game area
    python3 -c "import sys; f,x,y=int(sys.argv[1]),float(sys.argv[2])*$w,float(sys.argv[3])*$h
print('{\"frame\":%d,\"phase\":\"Began\",\"x\":%.0f,\"y\":%.0f}'%(f,x,y)); print('{\"frame\":%d,\"phase\":\"Ended\",\"x\":%.0f,\"y\":%.0f}'%(f+2,x,y))" "$@"
  }
  : >"$dir/title.jsonl"
  tap 90 0.268 0.630 >"$dir/shop.jsonl"
  tap 90 0.500 0.630 >"$dir/settings.jsonl"
  tap 90 0.731 0.630 >"$dir/ranking.jsonl"
  echo '{"frame":90,"key":"P"}' >"$dir/pause.jsonl"
  python3 -c "
for f, ph, x in [(120, 'Began', 0.87), (124, 'Moved', 0.91), (128, 'Moved', 0.95), (132, 'Moved', 0.98), (134, 'Ended', 0.98)]:
    print('{\"frame\":%d,\"phase\":\"%s\",\"x\":%.0f,\"y\":%.0f}' % (f, ph, x * $w, 0.40 * $h))" >"$dir/result.jsonl"
}
