#!/usr/bin/env bash
# Sets up a fresh machine and runs every test; window tests get a virtual display from Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet build HeapHustle.slnx -c Release --nologo -v q
log=$(mktemp)
status=0
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/HeapHustle.Tests -c Release --no-build --nologo "$@" 2>&1 | tee "$log" || status=$?
# The published builds, on a whole run only (a filtered run is for iterating).
if [ $# -eq 0 ]; then
  scripts/check-publish.sh 2>&1 | tee -a "$log" || status=1
fi
# One plain closing line with the counts.
summary=$(grep -E "(Passed|Failed)!.*Failed:.*Passed:" "$log" | tail -n 1 || true)
if [ -n "$summary" ]; then
  failed=$(sed -E 's/.*Failed: *([0-9]+).*/\1/' <<<"$summary")
  passed=$(sed -E 's/.*Passed: *([0-9]+).*/\1/' <<<"$summary")
  skipped=$(sed -E 's/.*Skipped: *([0-9]+).*/\1/' <<<"$summary")
  if published=$(grep -E "^check-publish: [0-9]+ passed, [0-9]+ failed$" "$log"); then
    passed=$((passed + $(sed -E 's/.*: ([0-9]+) passed.*/\1/' <<<"$published")))
    failed=$((failed + $(sed -E 's/.* ([0-9]+) failed/\1/' <<<"$published")))
  fi
  echo "$passed passed, $failed failed, $skipped skipped"
fi
rm -f "$log"
exit $status
