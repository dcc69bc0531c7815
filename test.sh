#!/usr/bin/env bash
# Sets up a fresh machine and runs every test; window tests get a virtual display from Xvfb. The world server's
# tests run against a SQLite file and a throwaway PostgreSQL cluster started here and stopped at the end.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet build HeapHustle.slnx -c Release --nologo -v q
log=$(mktemp)
status=0
pg=$(scripts/postgres-test.sh start)
pgdir=$(head -n 1 <<<"$pg")
trap 'scripts/postgres-test.sh stop "$pgdir"; rm -f "$log"' EXIT
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/HeapHustle.Tests -c Release --no-build --nologo "$@" 2>&1 | tee "$log" || status=$?
HEAPHUSTLE_TEST_POSTGRES=$(tail -n 1 <<<"$pg") dotnet test server/HeapHustle.Server.Tests -c Release --no-build --nologo "$@" 2>&1 | tee -a "$log" || status=$?
# The published builds, on a whole run only (a filtered run is for iterating).
if [ $# -eq 0 ]; then
  scripts/check-publish.sh 2>&1 | tee -a "$log" || status=1
fi
# One plain closing line with the counts of both suites and the published-build check.
passed=0; failed=0; skipped=0
while read -r summary; do
  failed=$((failed + $(sed -E 's/.*Failed: *([0-9]+).*/\1/' <<<"$summary")))
  passed=$((passed + $(sed -E 's/.*Passed: *([0-9]+).*/\1/' <<<"$summary")))
  skipped=$((skipped + $(sed -E 's/.*Skipped: *([0-9]+).*/\1/' <<<"$summary")))
done < <(grep -E "(Passed|Failed)!.*Failed:.*Passed:" "$log" || true)
if published=$(grep -E "^check-publish: [0-9]+ passed, [0-9]+ failed$" "$log"); then
  passed=$((passed + $(sed -E 's/.*: ([0-9]+) passed.*/\1/' <<<"$published")))
  failed=$((failed + $(sed -E 's/.* ([0-9]+) failed/\1/' <<<"$published")))
fi
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
