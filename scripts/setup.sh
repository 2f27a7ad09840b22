#!/usr/bin/env bash
# Installs, with apt on Debian, what the game and its tests need beyond the .NET SDK:
# the fonts for Latin/Greek/Cyrillic and for Chinese/Japanese/Korean, and (for tests) Xvfb.
# Usage: scripts/setup.sh [--tests]
set -u
need=()
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
[ -f /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need+=(fonts-droid-fallback)
[ -f /usr/share/fonts/truetype/nanum/NanumGothic.ttf ] || need+=(fonts-nanum)
if [ "${1:-}" = "--tests" ]; then
  command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
  # The click tests drive the mouse through the X test extension.
  ldconfig -p 2>/dev/null | grep -q 'libXtst\.so\.6' || need+=(libxtst6)
fi
[ ${#need[@]} -eq 0 ] && exit 0
if ! command -v apt-get >/dev/null 2>&1; then
  echo "note: install ${need[*]} (or equivalent fonts) for every language to show; the game falls back to a built-in font" >&2
  exit 0
fi
if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
$SUDO apt-get update -qq >/dev/null 2>&1 || true
DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 \
  || echo "warning: could not install ${need[*]}" >&2
exit 0
