#!/usr/bin/env bash
# Installs, with apt on Debian, what the game and its tests need beyond the .NET SDK:
# the fonts for Latin/Greek/Cyrillic and for Chinese/Japanese/Korean, and (for tests) Xvfb.
# Usage: scripts/setup.sh [--tests]
# Exits 1 when a package could not be installed, naming it: the fonts have a built-in fallback, but
# the caller decides whether a machine without them (or without Xvfb) is good enough.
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
  echo "setup: apt-get not found: install ${need[*]} (or equivalents) yourself; without the fonts the game falls back to a built-in font" >&2
  exit 1
fi
if [ "$(id -u)" = 0 ]; then SUDO=(); else SUDO=(sudo); fi
# apt-get gives up at once when another apt holds the lock: wait for it instead.
apt_get() { "${SUDO[@]}" env DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=300 "$@"; }
install() {
  apt_get update -qq >/dev/null 2>&1 || true # stale lists may still hold the packages
  apt_get install -y -qq "${need[@]}" >"$1" 2>&1
}
out=$(mktemp)
trap 'rm -f "$out"' EXIT
if install "$out"; then exit 0; fi
echo "setup: installing ${need[*]} failed; trying once more" >&2
sleep 5
if install "$out"; then exit 0; fi
tail -n 20 "$out" >&2
echo "setup: could not install ${need[*]}" >&2
exit 1
