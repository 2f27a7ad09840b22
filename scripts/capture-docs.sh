#!/usr/bin/env bash
# Takes the screenshots shown in the README (docs/*.png): the game runs in a hidden 540 x 960 window
# under Xvfb on a fake clock with a fixed seed and a fresh data folder, so every run draws the same
# screens. Needs the .NET 10 SDK; installs the fonts and Xvfb with apt when missing.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh --tests
dotnet build Tolva.slnx -c Release -nologo -v q
TOLVA_DATA_DIR="$(mktemp -d)"
export TOLVA_DATA_DIR
export TOLVA_DOCS_DIR="$PWD/docs"
mkdir -p "$TOLVA_DOCS_DIR"
bash scripts/with-display.sh dotnet test tests/Window.Tests -c Release --no-build -nologo -v q --filter "FullyQualifiedName~FinishedScreensTests|FullyQualifiedName~ScreenLookTests.Result_screens"
rm -rf "$TOLVA_DATA_DIR"
ls -1 "$TOLVA_DOCS_DIR"/*.png
