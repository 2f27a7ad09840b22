#!/usr/bin/env bash
# Every benchmark in one table: the headless board (physics against raw Jitter2, the game frame),
# then the drawn frames and the first frame in a window (under Xvfb when there is no display).
# Arguments go to BoardBench. Absolute times vary by machine and load: read the ratios.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/BoardBench -c Release -nologo -v q >/dev/null
dotnet build bench/FrameBench -c Release -nologo -v q >/dev/null
dotnet bench/BoardBench/bin/Release/net10.0/BoardBench.dll "$@"
echo
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  # A random start number keeps runs started together from racing for one display.
  xvfb-run -n $((100 + RANDOM % 5000)) -a -s "-screen 0 1280x1024x24" dotnet bench/FrameBench/bin/Release/net10.0/Tolva.FrameBench.dll
else
  dotnet bench/FrameBench/bin/Release/net10.0/Tolva.FrameBench.dll
fi
