#!/usr/bin/env bash
# Sets up what the game needs on a fresh Debian machine (fonts), then opens the game's window.
set -euo pipefail
cd "$(dirname "$0")"
# Without the fonts the game falls back to its built-in one: a failed install only warns.
bash scripts/setup.sh || true
exec dotnet run --project src/App -c Release -- "$@"
