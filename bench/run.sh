#!/usr/bin/env bash
# Every benchmark in one table: the headless board (physics against raw Jitter2, the game frame),
# then the drawn frames (the test board; the game's own frame at two sizes; the game played uncapped)
# and the first frame in a window (under Xvfb when there is no display).
# Arguments go to BoardBench. Absolute times vary by machine and load: read the ratios.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/BoardBench -c Release -nologo -v q >/dev/null
# Built as the player's build is (scripts/publish.sh: self-contained, compiled ahead with the runtime in
# one image), so the first frame is the one a player waits for.
frame=bench/FrameBench/bin/ready
rm -rf "$frame"
dotnet publish bench/FrameBench -c Release --use-current-runtime --self-contained true \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -o "$frame" -nologo -v q >/dev/null
dotnet bench/BoardBench/bin/Release/net10.0/BoardBench.dll "$@"
echo
# A screen tall enough for the 720 x 1280 window of the game's frame rows.
TOLVA_XVFB_SCREEN="${TOLVA_XVFB_SCREEN:-1600x1400x24}" bash scripts/with-display.sh "$frame/Tolva.FrameBench"
