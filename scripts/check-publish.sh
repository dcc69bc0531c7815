#!/usr/bin/env bash
# Checks the published builds: the linux-x64 build plays a headless run with the .NET installation hidden (a mount
# namespace covers it where the machine allows, and PATH and DOTNET_ROOT never lead to it), keeping its data and cache
# in the user's folders; the linux-arm64 build plays the same run under qemu-aarch64-static and ends it the same way;
# a folder whose raylib is gone or foreign says so in one line; the other folders hold their native libraries for
# the right processor. Every published folder and a plain build made in another folder carry one build id, and a run
# recorded by the linux-arm64 build verifies on the linux-x64 build and on a world server that uses it. Publishes
# into a temporary folder (about half a minute once the runtime packs are restored, the arm64 runs beside the rest
# another half). test.sh runs it.
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
tmp=$(mktemp -d)
server_pid=""
trap '[ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null; rm -rf "$tmp"' EXIT
passed=0 failed=0
ok() { echo "check-publish: ok   $1"; passed=$((passed + 1)); }
bad() { echo "check-publish: FAIL $1"; failed=$((failed + 1)); }
check() { local what=$1; shift; if "$@"; then ok "$what"; else bad "$what"; fi; }
# Little- and big-endian numbers read straight from a file's bytes.
le() { od -An -tu"$3" -j"$2" -N"$3" --endian=little "$1" | tr -d ' '; }
be() { od -An -tu"$3" -j"$2" -N"$3" --endian=big "$1" | tr -d ' '; }

publish() {
  if ! "$root/scripts/publish.sh" --no-pack --out "$tmp/dist" "$@" > "$tmp/publish.log" 2>&1; then
    cat "$tmp/publish.log"
    bad "publish $*"
  fi
}

# --- the plain build (`dotnet build`) in a folder of its own, beside the publishing: its build id is the targets' ---
plain="$tmp/plain"
dotnet build "$root/src/HeapHustle/HeapHustle.csproj" -c Release --artifacts-path "$plain" --nologo -v q > "$tmp/plain.log" 2>&1 &
plain_pid=$!

# --- linux-arm64 under qemu: published first, so its run goes on while the others are published; looked at last ---
publish linux-arm64
la="$tmp/dist/HeapHustle-linux-arm64"
a64="$tmp/arm-home"
qemu=$(command -v qemu-aarch64-static || true)
arm_pid=""
if [ -n "$qemu" ] && [ -x "$la/HeapHustle" ]; then
  mkdir -p "$a64"
  (
    if ! libs_root=$("$root/scripts/arm64-root.sh" 2> "$a64/root.log"); then exit 0; fi
    echo "$libs_root" > "$a64/root"
    # qemu-user's emulation of the runtime's threads and signals now and then dies of a signal itself (seen:
    # SIGSEGV in one run of several, the same build passing again), so a run killed by a signal goes again,
    # up to three times; any other status counts at once.
    emulated() { # NAME HOME ARGS...
      local name=$1 home=$2 rc; shift 2
      for attempt in 1 2 3; do
        env -i HOME="$home" PATH=/nonexistent LANG=C.UTF-8 "$qemu" -L "$libs_root" "$la/HeapHustle" "$@" \
          > "$a64/$name.log" 2>&1 && rc=0 || rc=$?
        [ "$rc" -lt 128 ] && break
        echo "qemu run '$name' ended by signal $((rc - 128)) (attempt $attempt)" >> "$a64/signals.log"
      done
      echo "$rc" > "$a64/$name.rc"
    }
    emulated run "$a64" --headless --autoplay --seed 7 --frames 900 --dump-state "$a64/state.json"
    emulated buildid "$a64" --build-id
    # No raylib is shipped for arm64 and the Debian folder has none: the window start must say so.
    emulated window "$a64/window" --frames 30
  ) &
  arm_pid=$!
fi
publish linux-x64 win-x64 osx-x64 osx-arm64

# --- linux-x64 without .NET ---
lx="$tmp/dist/HeapHustle-linux-x64"
home="$tmp/home"
mkdir -p "$home"
run_hidden() {
  local dotnet_dir=""
  command -v dotnet >/dev/null && dotnet_dir=$(dirname "$(readlink -f "$(command -v dotnet)")")
  local cmd=(env -i HOME="$home" PATH=/nonexistent LANG=C.UTF-8 "$lx/HeapHustle" --headless --autoplay --seed 7 --frames 900
             --dump-state "$home/state.json")
  if [ -n "$dotnet_dir" ] && unshare -m --propagation private true 2>/dev/null; then
    echo "hiding $dotnet_dir" > "$home/how"
    unshare -m --propagation private sh -c 'mount -t tmpfs none "$1" && shift && exec "$@"' sh "$dotnet_dir" "${cmd[@]}"
  else
    echo "PATH and DOTNET_ROOT only" > "$home/how"
    "${cmd[@]}"
  fi
}
if [ -x "$lx/HeapHustle" ]; then
  run_hidden > "$tmp/run.log" 2>&1
  rc=$?
  [ $rc -eq 0 ] || tail -20 "$tmp/run.log"
  check "linux-x64 plays 900 headless frames with no .NET ($(cat "$home/how"))" test $rc -eq 0
  check "linux-x64 run reached its last frame" grep -q '"frame": 900' "$home/state.json"
  check "linux-x64 keeps its save in ~/.local/share/HeapHustle" test -f "$home/.local/share/HeapHustle/PWSD2.bin"
  # A headless run makes no clip (nothing plays them); an export makes every one, through the cache.
  env -i HOME="$home" PATH=/nonexistent LANG=C.UTF-8 "$lx/HeapHustle" --export-audio "$home/wav" > "$tmp/export.log" 2>&1
  recipes=$(find "$lx/assets/Audio" -name '*.json' | wc -l)
  check "linux-x64 exports every clip ($recipes)" test "$(find "$home/wav" -name '*.wav' | wc -l)" -eq "$recipes"
  check "linux-x64 keeps rendered clips in ~/.cache/HeapHustle" test "$(find "$home/.cache/HeapHustle/audio" -name '*.pcm' | wc -l)" -eq "$recipes"
  check "linux-x64 carries its fonts and icons" test -f "$lx/assets/Fonts/NotoSansCJKjp-Bold.otf" -a -f "$lx/assets/Icons/hicolor/512x512/apps/heaphustle.png" -a -f "$lx/install-desktop.sh"
fi

# --- one build id: the plain build's, linux-x64's (it runs here) and the other folders' (read from their assemblies) ---
id_line() { grep -x 'hh1-[0-9a-f]\{16\}-[0-9a-f]\{8\}' "$@"; }
same_id() { [ -n "$1" ] && [ "$1" = "$2" ]; }
wait "$plain_pid" || { tail -20 "$tmp/plain.log"; bad "the plain build (dotnet build)"; }
plain_id=$(dotnet "$plain/bin/HeapHustle/release/HeapHustle.dll" --build-id 2>/dev/null | id_line)
lx_id=""
if [ -x "$lx/HeapHustle" ]; then
  lx_id=$(env -i HOME="$home" PATH=/nonexistent LANG=C.UTF-8 "$lx/HeapHustle" --build-id 2>/dev/null | id_line)
  echo "check-publish: build id $lx_id"
  check "linux-x64 has the build id of a plain build made in another folder ($plain_id)" same_id "$plain_id" "$lx_id"
  for rid in linux-arm64 win-x64 osx-x64 osx-arm64; do
    other=$(env -i HOME="$home" PATH=/nonexistent LANG=C.UTF-8 "$lx/HeapHustle" --build-id "$tmp/dist/HeapHustle-$rid" 2>&1)
    same_id "$lx_id" "$other" || echo "$rid: $other"
    check "$rid has the same build id (read from its assemblies)" same_id "$lx_id" "$other"
  done
fi

# --- a folder whose raylib is gone, or is some other library under raylib's name: one line, exit status 1 ---
# The window start exits with status 1 and this one line when no fitting raylib is there.
raylib_line() { [ "$1" = 1 ] && [ "$(wc -l < "$2")" = 1 ] && grep -q "the window needs raylib 5.5" "$2"; }
if [ -x "$lx/HeapHustle" ] && ! ldconfig -p | grep -q 'libraylib\.so'; then
  for case in gone foreign; do
    copy="$tmp/raylib-$case"
    cp -al "$lx" "$copy" && rm "$copy/libraylib.so"
    [ $case = foreign ] && cp "$(ldconfig -p | awk '/libm\.so\.6 .*x86-64/ { print $NF; exit }')" "$copy/libraylib.so"
    env -i HOME="$tmp/home-$case" PATH=/nonexistent LANG=C.UTF-8 "$copy/HeapHustle" --frames 30 > "$tmp/$case.log" 2>&1
    rc=$?
    raylib_line $rc "$tmp/$case.log" || { echo "exit status $rc:"; head -5 "$tmp/$case.log"; }
    check "linux-x64 with its raylib $case: one line says the window needs raylib 5.5, exit status 1" raylib_line $rc "$tmp/$case.log"
  done
fi

# --- the desktop entry, installed from the downloaded folder (moved under an awkward name) into a fresh data folder ---
if [ -x "$lx/HeapHustle" ]; then
  odd="$tmp/My Games/Heap \$Hustle 100%"
  mkdir -p "$tmp/My Games" && cp -a "$lx" "$odd"
  xdg="$tmp/xdg data"
  XDG_DATA_HOME="$xdg" "$odd/install-desktop.sh" > "$tmp/install.log" 2>&1
  check "install-desktop.sh installs" test $? -eq 0
  entry="$xdg/applications/heaphustle.desktop"
  icons_ok=1
  for n in 16 22 24 32 48 64 128 256 512; do
    f="$xdg/icons/hicolor/${n}x${n}/apps/heaphustle.png"
    [ -f "$f" ] && [ "$(be "$f" 16 4)" = "$n" ] && [ "$(be "$f" 20 4)" = "$n" ] || icons_ok=0
  done
  check "the icons are installed at every hicolor size, each PNG of its own size" test $icons_ok -eq 1
  check "the entry names the game, its icon and the quoted program" grep -qxF 'Exec="'"$tmp"'/My Games/Heap \\$Hustle 100%%/HeapHustle"' "$entry"
  check "the entry has Name, Icon=heaphustle and a localized comment" sh -c 'grep -qx "Name=Heap Hustle" "$1" && grep -qx "Icon=heaphustle" "$1" && grep -q "^Comment\[ja\]=" "$1"' sh "$entry"
  if command -v desktop-file-validate >/dev/null; then
    check "the entry passes desktop-file-validate" desktop-file-validate "$entry"
  fi
  XDG_DATA_HOME="$xdg" "$odd/install-desktop.sh" --uninstall > /dev/null 2>&1
  check "install-desktop.sh --uninstall leaves nothing of the game" test -z "$(find "$xdg" -name 'heaphustle*')"
fi

# --- native libraries of the other targets, for the right processor ---
arch_ok() { # file kind: pe-x64 | elf-x64 | elf-arm64 | macho-x64 | macho-arm64
  local f=$1 kind=$2 want n i off
  case "$kind" in
    pe-x64)
      [ "$(head -c2 "$f")" = MZ ] || return 1
      off=$(le "$f" 60 4)
      [ "$(le "$f" "$off" 4)" = 17744 ] && [ "$(le "$f" $((off + 4)) 2)" = 34404 ] ;;   # "PE\0\0", AMD64
    elf-x64)
      [ "$(be "$f" 0 4)" = 2135247942 ] && [ "$(le "$f" 18 2)" = 62 ] ;;                 # \x7fELF, x86-64
    elf-arm64)
      [ "$(be "$f" 0 4)" = 2135247942 ] && [ "$(le "$f" 18 2)" = 183 ] ;;                # \x7fELF, AArch64
    macho-*)
      want=16777223; [ "$kind" = macho-arm64 ] && want=16777228                            # CPU_TYPE_X86_64 / ARM64
      if [ "$(le "$f" 0 4)" = 4277009103 ]; then [ "$(le "$f" 4 4)" = "$want" ]; return; fi  # thin 64-bit Mach-O
      [ "$(be "$f" 0 4)" = 3405691582 ] || return 1                                        # universal: one slice is ours
      n=$(be "$f" 4 4)
      for ((i = 0; i < n; i++)); do [ "$(be "$f" $((8 + 20 * i)) 4)" = "$want" ] && return 0; done
      return 1 ;;
  esac
}
libs() { # folder kind files…
  local dir=$1 kind=$2; shift 2
  local f listed=()
  for f in "$@"; do
    if [ -f "$dir/$f" ] && arch_ok "$dir/$f" "$kind"; then listed+=("$f"); else bad "$(basename "$(dirname "$dir")")/${dir##*/}: $f missing or not $kind"; fi
  done
  [ ${#listed[@]} -eq $# ] && ok "$(echo "$dir" | sed "s|$tmp/dist/||"): ${listed[*]} ($kind)"
}
libs "$lx" elf-x64 HeapHustle libraylib.so libSkiaSharp.so libHarfBuzzSharp.so libcoreclr.so
# The wrapper package ships no arm64 raylib for Linux: that build's window takes the system's raylib 5.5.
libs "$la" elf-arm64 HeapHustle libSkiaSharp.so libHarfBuzzSharp.so libcoreclr.so libclrjit.so libSystem.Native.so
libs "$tmp/dist/HeapHustle-win-x64" pe-x64 HeapHustle.exe raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll coreclr.dll
win="$tmp/dist/HeapHustle-win-x64/HeapHustle.exe"
[ -f "$win" ] && check "win-x64: HeapHustle.exe is a windowed program (no console beside the game)" \
  test "$(le "$win" $(( $(le "$win" 60 4) + 92 )) 2)" = 2
signed() { # Apple silicon runs only signed code: the apphost carries an (ad-hoc) LC_CODE_SIGNATURE
  local f=$1 n off i
  n=$(le "$f" 16 4); off=32
  for ((i = 0; i < n; i++)); do
    [ "$(le "$f" "$off" 4)" = 29 ] && return 0
    off=$((off + $(le "$f" $((off + 4)) 4)))
  done
  return 1
}
arm="$tmp/dist/HeapHustle-osx-arm64/Heap Hustle.app/Contents/MacOS/HeapHustle"
[ -f "$arm" ] && check "osx-arm64: the program carries a code signature" signed "$arm"
for rid in osx-x64 osx-arm64; do
  contents="$tmp/dist/HeapHustle-$rid/Heap Hustle.app/Contents"
  kind=macho-${rid#osx-}
  libs "$contents/MacOS" "$kind" HeapHustle libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib libcoreclr.dylib
  check "$rid: Heap Hustle.app has its Info.plist, icon and assets" \
    test -f "$contents/Info.plist" -a -f "$contents/Resources/heaphustle.icns" -a -x "$contents/MacOS/HeapHustle" -a -d "$contents/MacOS/assets/Fonts"
done

# --- the world server with linux-x64 as its game build: a submitted replay is verified and listed ---
json_field() { sed -n 's/.*"'"$1"'":"\([^"]*\)".*/\1/p'; }
world_verifies() { # REPLAY
  local server_dll="$root/server/HeapHustle.Server/bin/Release/net10.0/HeapHustle.Server.dll" log="$tmp/server.log" url="" token run status="" i
  if [ ! -f "$server_dll" ]; then
    dotnet build "$root/server/HeapHustle.Server" -c Release --nologo -v q > "$tmp/server-build.log" 2>&1 || { tail -20 "$tmp/server-build.log"; bad "the world server builds"; return; }
  fi
  dotnet "$server_dll" --urls http://127.0.0.1:0 --db "sqlite:$tmp/world.db" --gameFolder "$lx" --pollSeconds 1 > "$log" 2>&1 &
  server_pid=$!
  for i in $(seq 120); do
    url=$(sed -n 's|.*Now listening on: \(http://127\.0\.0\.1:[0-9]*\).*|\1|p' "$log" | head -n 1)
    [ -n "$url" ] || ! kill -0 "$server_pid" 2>/dev/null && break
    sleep 0.5
  done
  if [ -z "$url" ]; then tail -20 "$log"; bad "the world server starts with --gameFolder linux-x64"; return; fi
  check "the world server's build id is linux-x64's" same_id "$lx_id" "$(curl -s "$url/api/v1/info" | json_field buildId)"
  token=$(curl -s -X POST "$url/api/v1/players" | json_field token)
  run=$(curl -s -X POST -H "Authorization: Bearer $token" --data-binary @"$1" "$url/api/v1/runs" | json_field runId)
  # A verification takes a few seconds; the server gives up on one after its own budget (60 s).
  for i in $(seq 240); do
    status=$(curl -s "$url/api/v1/runs/$run" | json_field status)
    [ -n "$status" ] && [ "$status" != pending ] && break
    sleep 0.5
  done
  [ "$status" = verified ] || { curl -s "$url/api/v1/runs/$run"; echo; tail -20 "$log"; }
  check "a run recorded by linux-arm64 is verified by the world server (status $status)" test "$status" = verified
  kill "$server_pid" 2>/dev/null; wait "$server_pid" 2>/dev/null; server_pid=""
}

# --- linux-arm64 under qemu, started above ---
# The run's dump without its timings: what was played and where it ended.
played() { sed '/"stats": {/,$d' "$1"; }
same_run() { grep -q '"frame": 900' "$1" && [ "$(played "$1")" = "$(played "$2")" ]; }
if [ -n "$arm_pid" ]; then
  wait "$arm_pid"
  if [ -f "$a64/root" ]; then
    [ -f "$a64/signals.log" ] && cat "$a64/signals.log"
    [ "$(cat "$a64/run.rc")" = 0 ] || tail -20 "$a64/run.log"
    check "linux-arm64 plays 900 headless frames under qemu-aarch64-static" test "$(cat "$a64/run.rc")" = 0
    check "linux-arm64 ends the seeded run exactly as linux-x64 does (the dump but for its timings)" \
      same_run "$a64/state.json" "$home/state.json"
    raylib_line "$(cat "$a64/window.rc")" "$a64/window.log" || { echo "exit status $(cat "$a64/window.rc"):"; head -5 "$a64/window.log"; }
    check "linux-arm64 with no raylib 5.5 on the system: one line says so, exit status 1" raylib_line "$(cat "$a64/window.rc")" "$a64/window.log"
    check "linux-arm64 under qemu names the same build id" same_id "$lx_id" "$(id_line "$a64/buildid.log")"
    arm_replay=$(ls "$a64/.local/share/HeapHustle/replays/"run-*.hhreplay 2>/dev/null | head -n 1)
    if [ -n "$arm_replay" ] && [ -x "$lx/HeapHustle" ]; then
      env -i HOME="$home" PATH=/nonexistent LANG=C.UTF-8 "$lx/HeapHustle" --verify "$arm_replay" > "$tmp/verify.json" 2> "$tmp/verify.log"
      rc=$?
      [ $rc -eq 0 ] || cat "$tmp/verify.json" "$tmp/verify.log"
      check "a run recorded by linux-arm64 verifies as matched on linux-x64 (--verify)" \
        sh -c '[ "$1" = 0 ] && grep -q "\"status\":\"matched\"" "$2"' sh "$rc" "$tmp/verify.json"
      world_verifies "$arm_replay"
    else
      bad "linux-arm64 kept the run's replay in ~/.local/share/HeapHustle/replays"
    fi
  else
    cat "$a64/root.log"
    bad "Debian's arm64 libraries for qemu (scripts/arm64-root.sh)"
  fi
elif [ -x "$la/HeapHustle" ]; then
  bad "linux-arm64 under qemu: no qemu-aarch64-static (scripts/setup.sh installs it)"
fi

echo "check-publish: $passed passed, $failed failed"
[ $failed -eq 0 ]
