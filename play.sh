#!/usr/bin/env bash
# Sets up a fresh machine and opens the game in a window; extra arguments go to the game.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet run --project src/HeapHustle -c Release -- "$@"
