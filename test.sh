#!/usr/bin/env bash
# Sets up what the tests need on a fresh Debian machine, checks the code's layout, then runs every test.
# Window tests run under Xvfb; without a display they skip themselves, except in CI (CI=true), where a
# skipped test or a missing display fails the run.
set -uo pipefail
set -e
cd "$(dirname "$0")"
ci=false
case "${CI:-}" in true | TRUE | True | 1 | yes) ci=true ;; esac
if ! bash scripts/setup.sh --tests; then
  if $ci; then echo "CI: the set-up failed (see above)" >&2; exit 1; fi
  echo "warning: the set-up is incomplete: tests that need what is missing will skip" >&2
fi
if $ci && [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null 2>&1; then
  echo "CI: no display for the window tests: DISPLAY is not set and xvfb-run is not installed" >&2
  exit 1
fi
export TOLVA_DATA_DIR="${TOLVA_DATA_DIR:-$(mktemp -d)}"
dotnet build Tolva.slnx -c Release -nologo -v q
# The layout (indentation, spacing, line ends) as .editorconfig writes it; `dotnet format whitespace
# --folder .` puts a tree in line. Folder mode loads no project, so the check costs seconds.
if ! dotnet format whitespace --folder --verify-no-changes -v q .; then
  echo "the layout differs from .editorconfig in the files above: run 'dotnet format whitespace --folder .' and commit the result" >&2
  exit 1
fi
log=$(mktemp)
status=0
# Minimal verbosity names each failed test with its message and stack, and each skipped test.
bash scripts/with-display.sh dotnet test Tolva.slnx -c Release --no-build -nologo -v q \
  --logger "console;verbosity=minimal" 2>&1 | tee "$log" || status=$?
# One closing line over every test project.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
window_skipped=$(grep -cE '^ +Skipped Tolva\.Window\.Tests\.' "$log" || true)
# A test host that crashes prints no result line: name every project that gave none.
missing=()
for proj in tests/*/*.csproj; do
  name=$(grep -oP '(?<=<AssemblyName>)[^<]+' "$proj" || true)
  [ -n "$name" ] || name=$(basename "$proj" .csproj)
  grep -qE -- "- $name\.dll " "$log" || missing+=("$name")
done
aborted=$(grep -c 'Test Run Aborted' "$log" || true)
# The failures' names again, near the end: their messages and stacks are above, among the output.
grep -E '^ +Failed Tolva\.' "$log" | sed 's/^ */failed: /' || true
rm -f "$log"
line="$passed passed, $failed failed, $skipped skipped"
if [ ${#missing[@]} -gt 0 ]; then line="$line; NO RESULT (test host crashed or aborted): ${missing[*]}"
elif [ "$aborted" -gt 0 ]; then line="$line; a test run was aborted"; fi
if [ "$window_skipped" -gt 0 ]; then
  if [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null 2>&1; then why="no display (DISPLAY is not set and xvfb-run is not installed)"
  else why="the display did not answer"; fi
  line="$line; $window_skipped window tests skipped: $why"
fi
if $ci && [ "$skipped" -gt 0 ]; then line="$line; CI fails on a skipped test"; fi
echo "$line"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ] || [ ${#missing[@]} -gt 0 ] || [ "$aborted" -gt 0 ]; then exit 1; fi
if $ci && [ "$skipped" -gt 0 ]; then exit 1; fi
exit 0
