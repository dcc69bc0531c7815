#!/usr/bin/env bash
# Starts the world leaderboard server: ./server.sh [--urls http://127.0.0.1:5080] [--db sqlite:PATH|postgres:CONNECTION-STRING] [--setting value ...]
set -euo pipefail
cd "$(dirname "$0")"
dotnet build server/HeapHustle.Server -c Release --nologo -v q >/dev/null
exec dotnet server/HeapHustle.Server/bin/Release/net10.0/HeapHustle.Server.dll "$@"
