#!/usr/bin/env bash
# Runs the command given in a window-capable session: under Xvfb when there is no display and Xvfb is
# installed, else as it is. The one place for how the tests, the benchmarks and the captures start Xvfb.
# Usage: scripts/with-display.sh COMMAND [ARGS...]
set -euo pipefail
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  # xvfb-run -a alone makes runs started together race for the lowest free display number, and the
  # loser can be handed a name whose server refuses it: start the search at a random number. Without
  # -noreset the server resets each time its last client leaves, and an open made just then can be dropped.
  # TOLVA_XVFB_SCREEN sets the screen (default 1280x1024x24), for windows taller than that.
  exec xvfb-run -n $((100 + RANDOM % 5000)) -a -s "-screen 0 ${TOLVA_XVFB_SCREEN:-1280x1024x24} -noreset" "$@"
fi
exec "$@"
