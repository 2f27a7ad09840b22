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
status=0
bash scripts/with-display.sh dotnet test Tolva.slnx -c Release --no-build -nologo -v q 2>&1 | tee "$log" || status=$?
# One closing line over every test project.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
# A test host that crashes prints no result line: name every project that gave none.
missing=()
for proj in tests/*/*.csproj; do
  name=$(grep -oP '(?<=<AssemblyName>)[^<]+' "$proj" || true)
  [ -n "$name" ] || name=$(basename "$proj" .csproj)
  grep -qE -- "- $name\.dll " "$log" || missing+=("$name")
done
aborted=$(grep -c 'Test Run Aborted' "$log" || true)
rm -f "$log"
line="$passed passed, $failed failed, $skipped skipped"
if [ ${#missing[@]} -gt 0 ]; then line="$line; NO RESULT (test host crashed or aborted): ${missing[*]}"
elif [ "$aborted" -gt 0 ]; then line="$line; a test run was aborted"; fi
echo "$line"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ] || [ ${#missing[@]} -gt 0 ] || [ "$aborted" -gt 0 ]; then exit 1; fi
