#!/usr/bin/env bash
# Checks the player's build: publishes it, then runs it for a few frames from an unrelated folder with
# an empty environment (no .NET on PATH, a fresh home), under Xvfb, and checks that it drew a frame.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh --tests
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
bash scripts/publish.sh "$work/dist" >/dev/null
mkdir -p "$work/home" "$work/elsewhere"
cd "$work/elsewhere"
status=0
env -i HOME="$work/home" PATH=/usr/local/bin:/usr/bin:/bin TOLVA_DATA_DIR="$work/data" \
  bash "$OLDPWD/scripts/with-display.sh" "$work/dist/tolva" --frames 20 --capture "$work/shot.png" \
  >"$work/out.txt" 2>&1 || status=$?
if [ "$status" -ne 0 ] || [ ! -s "$work/shot.png" ]; then
  cat "$work/out.txt" >&2
  echo "published build: FAILED (status $status, capture $( [ -s "$work/shot.png" ] && echo written || echo missing ))" >&2
  exit 1
fi
echo "published build: ran 20 frames from another folder without .NET and wrote its capture"
