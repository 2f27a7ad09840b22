#!/usr/bin/env bash
# Sets up what the tests need on a fresh Debian machine, then runs every test.
# Window tests run under Xvfb; without a display they skip themselves.
set -uo pipefail
set -e
cd "$(dirname "$0")"
bash scripts/setup.sh --tests
export TOLVA_DATA_DIR="${TOLVA_DATA_DIR:-$(mktemp -d)}"
dotnet build Tolva.slnx -c Release -nologo -v q
log=$(mktemp)
run() { dotnet test Tolva.slnx -c Release --no-build -nologo -v q; }
status=0
if command -v xvfb-run >/dev/null 2>&1 && [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "$(declare -f run); run" 2>&1 | tee "$log" || status=$?
else
  run 2>&1 | tee "$log" || status=$?
fi
# One closing line over every test project.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "$passed passed, $failed failed, $skipped skipped"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ]; then exit 1; fi
