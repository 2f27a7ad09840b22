#!/usr/bin/env bash
# Sets up what the tests need on a fresh Debian machine, then runs every test.
# Window tests run under Xvfb; without a display they skip themselves.
set -euo pipefail
cd "$(dirname "$0")"
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
[ -f /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need+=(fonts-droid-fallback)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq >/dev/null 2>&1 || true
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 || echo "warning: could not install ${need[*]}" >&2
fi
export TOLVA_DATA_DIR="${TOLVA_DATA_DIR:-$(mktemp -d)}"
dotnet build Tolva.slnx -c Release -nologo -v q
run() { dotnet test Tolva.slnx -c Release --no-build -nologo -v q "$@"; }
if command -v xvfb-run >/dev/null 2>&1 && [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "$(declare -f run); run"
else
  run
fi
