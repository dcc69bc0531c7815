#!/usr/bin/env bash
# Sets up a fresh machine and runs every test; window tests get a virtual display from Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet build HeapHustle.slnx -c Release --nologo -v q
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/HeapHustle.Tests -c Release --no-build --nologo "$@"
