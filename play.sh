#!/usr/bin/env bash
# Sets up a fresh machine and opens the game in a window; extra arguments go to the game.
# The game runs from out/play/<platform>: its code compiled ahead of time (ReadyToRun) for this machine, so the first
# frame is not spent compiling it. Publishing is incremental: after a change to the sources it takes a few seconds
# more, otherwise about two. HEAPHUSTLE_PLAY_JIT=1 runs the plain build output instead (`dotnet run`).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
if [ "${HEAPHUSTLE_PLAY_JIT:-}" = 1 ]; then
  exec dotnet run --project src/HeapHustle -c Release -- "$@"
fi

case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) rid=linux-x64 ;;
  Linux-aarch64|Linux-arm64) rid=linux-arm64 ;;
  Darwin-x86_64) rid=osx-x64 ;;
  Darwin-arm64) rid=osx-arm64 ;;
  MINGW*-x86_64|MSYS*-x86_64|CYGWIN*-x86_64) rid=win-x64 ;;
  *) rid= ;;
esac
if [ -z "$rid" ]; then
  echo "play: no ahead-of-time build for $(uname -s) $(uname -m); running the plain build" >&2
  exec dotnet run --project src/HeapHustle -c Release -- "$@"
fi

out=out/play/$rid
# Framework-dependent (the SDK's own runtime), in a build tree of its own so the checkout's bin/ stays as it is; the
# compile is the plain build's (as scripts/publish.sh keeps it), so it has the same build id as `dotnet build`.
dotnet publish src/HeapHustle/HeapHustle.csproj -c Release -r "$rid" --self-contained false \
  -p:PublishReadyToRun=true -p:GenerateDocumentationFile=false \
  --artifacts-path out/play/.build -o "$out" --nologo -v q
exec dotnet "$out/HeapHustle.dll" "$@"
