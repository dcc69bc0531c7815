#!/usr/bin/env bash
# Makes the builds a player downloads: self-contained (no .NET needed), one folder per target with the game, the .NET
# runtime, every native library (raylib, Skia, HarfBuzz) and the assets (art, texts, sounds, fonts, icons), packed into
# dist/ as .tar.gz (Linux, macOS: the folder holds "Heap Hustle.app") or .zip (Windows).
#   scripts/publish.sh [--no-pack] [--out DIR] [RID...]
#     RID      linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64 (default: all five)
#     --no-pack  leave the folders unpacked (tests, quick looks)
#     --out DIR  where folders and archives go (default: dist/)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
all=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
pack=1 out="$root/dist" rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --no-pack) pack=0 ;;
    --out) [ $# -ge 2 ] || { echo "publish: --out needs a folder" >&2; exit 2; }; out=$2; shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|linux-arm64|win-x64|osx-x64|osx-arm64) rids+=("$1") ;;
    *) echo "publish: unknown target or flag '$1' (known: ${all[*]})" >&2; exit 2 ;;
  esac
  shift
done
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
mkdir -p "$out"
out=$(cd "$out" && pwd)
# Each target restores and builds in its own tree, so the checkout's own build output is left alone.
work="$out/.build"

natives() {
  case "$1" in
    linux-*) echo "libraylib.so libSkiaSharp.so libHarfBuzzSharp.so" ;;
    win-*) echo "raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll" ;;
    osx-*) echo "libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib" ;;
  esac
}

app_bundle() { # folder rid: moves the published files into "Heap Hustle.app"
  local dir=$1 rid=$2 app="$1/Heap Hustle.app"
  local staging="$dir.files"
  mv "$dir" "$staging"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -a "$staging/." "$app/Contents/MacOS/"
  rm -rf "$staging"
  cp "$app/Contents/MacOS/assets/Icons/heaphustle.icns" "$app/Contents/Resources/heaphustle.icns"
  local arch=x86_64; [ "$rid" = osx-arm64 ] && arch=arm64
  cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Heap Hustle</string>
  <key>CFBundleDisplayName</key><string>Heap Hustle</string>
  <key>CFBundleIdentifier</key><string>heaphustle</string>
  <key>CFBundleExecutable</key><string>HeapHustle</string>
  <key>CFBundleIconFile</key><string>heaphustle</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>1.0</string>
  <key>CFBundleVersion</key><string>1</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.casual-games</string>
  <key>LSArchitecturePriority</key><array><string>$arch</string></array>
  <key>LSMinimumSystemVersion</key><string>14.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
}

status=0
for rid in "${rids[@]}"; do
  dir="$out/HeapHustle-$rid"
  rm -rf "$dir" "$dir.files" "$out/HeapHustle-$rid.tar.gz" "$out/HeapHustle-$rid.zip"
  echo "publish: $rid"
  # The game's code compiled ahead of time (ReadyToRun): the first frame is not spent compiling it. ReadyToRun keeps
  # the assembly's module id, and the compile is the plain build's (same debug settings, the symbols dropped after),
  # so every target has the build id of `dotnet build`. The Windows launcher is made windowed by the project.
  dotnet publish "$root/src/HeapHustle/HeapHustle.csproj" -c Release -r "$rid" --self-contained \
    --artifacts-path "$work/$rid" -o "$dir" --nologo -v q -p:GenerateDocumentationFile=false -p:PublishReadyToRun=true
  rm -f "$dir"/*.pdb
  missing=()
  for lib in $(natives "$rid"); do [ -f "$dir/$lib" ] || missing+=("$lib"); done
  if [ ${#missing[@]} -gt 0 ]; then
    if [ "$rid" = linux-arm64 ] && [ "${missing[*]}" = libraylib.so ]; then
      # Raylib-cs ships no linux-arm64 raylib: that build opens its window with the system's raylib 5.5.
      echo "publish: linux-arm64 carries no raylib (the package ships none); the window needs the system's raylib 5.5" >&2
    else
      echo "publish: $rid lacks ${missing[*]}" >&2
      status=1
      continue
    fi
  fi
  case "$rid" in
    linux-*) cp "$root/scripts/install-desktop.sh" "$dir/" ;;
    osx-*) app_bundle "$dir" "$rid" ;;
  esac
  [ $pack -eq 1 ] || continue
  case "$rid" in
    win-*)
      command -v zip >/dev/null || { echo "publish: 'zip' is needed (Debian: apt-get install zip)" >&2; status=1; continue; }
      (cd "$out" && zip -qr9 "HeapHustle-$rid.zip" "HeapHustle-$rid") ;;
    *) tar -C "$out" -czf "$out/HeapHustle-$rid.tar.gz" "HeapHustle-$rid" ;;
  esac
  echo "publish: $out/HeapHustle-$rid.$( [ "${rid%%-*}" = win ] && echo zip || echo tar.gz) ($(du -sh "$dir" | cut -f1) unpacked)"
done
exit $status
