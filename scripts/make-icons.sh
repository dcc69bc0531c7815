#!/usr/bin/env bash
# Draws the application icon (src/HeapHustle/assets/Icons/heaphustle.svg) as PNG files at the freedesktop hicolor
# sizes and as a macOS .icns; the output is committed next to the SVG. Needs rsvg-convert (Debian's librsvg2-bin),
# installed when missing. Run it again after changing the SVG.
set -euo pipefail
cd "$(dirname "$0")/.."
if ! command -v rsvg-convert >/dev/null; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends librsvg2-bin >/dev/null
fi
icons=src/HeapHustle/assets/Icons
svg=$icons/heaphustle.svg
rm -rf "$icons/hicolor"
for n in 16 22 24 32 48 64 128 256 512; do
  mkdir -p "$icons/hicolor/${n}x${n}/apps"
  rsvg-convert -w $n -h $n "$svg" -o "$icons/hicolor/${n}x${n}/apps/heaphustle.png"
done
mkdir -p "$icons/hicolor/scalable/apps"
cp "$svg" "$icons/hicolor/scalable/apps/heaphustle.svg"

# .icns: a header, then one PNG per size under its type code (16, 32, 64, 128, 256, 512 pixels).
python3 - "$icons" <<'PY'
import struct, sys
icons = sys.argv[1]
entries = b""
for code, n in ((b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512)):
    png = open(f"{icons}/hicolor/{n}x{n}/apps/heaphustle.png", "rb").read()
    entries += code + struct.pack(">I", len(png) + 8) + png
open(f"{icons}/heaphustle.icns", "wb").write(b"icns" + struct.pack(">I", len(entries) + 8) + entries)
PY
echo "icons: $(find "$icons" -name '*.png' | wc -l) PNG files and heaphustle.icns in $icons"
