#!/usr/bin/env bash
# Sets up what the game needs on a fresh Debian machine (fonts), then opens the game's window.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
exec dotnet run --project src/App -c Release -- "$@"
