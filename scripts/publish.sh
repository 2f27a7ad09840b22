#!/usr/bin/env bash
# Makes a build a player can install: one self-contained linux-x64 file that runs from any folder on a
# machine without .NET (the native raylib library is inside it and unpacked on first start to
# ~/.net), with a desktop entry, the icon and an install script beside it. Its code and the runtime's
# are compiled ahead into one image (App.csproj; one image is the default for a single file), so the
# first frame does not wait for the JIT compiler.
# Needs the .NET 10 SDK (the linux-x64 runtime and its ahead-of-time compiler come from NuGet on the
# first run).
# Usage: scripts/publish.sh [OUTPUT_FOLDER]   (default: dist/tolva-linux-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-dist/tolva-linux-x64}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
dotnet publish src/App/App.csproj -c Release -r linux-x64 --self-contained true -nologo -v q \
  -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:DebugType=none \
  -o "$out"
mv -f "$out/Tolva" "$out/tolva"
cp src/App/linux/tolva.desktop src/App/linux/tolva.svg "$out/"
cat > "$out/install.sh" <<'INSTALL'
#!/usr/bin/env sh
# Installs Tolva for this user: the program in ~/.local/bin, the menu entry and the icon.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
bin="${XDG_BIN_HOME:-$HOME/.local/bin}"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
install -Dm755 "$here/tolva" "$bin/tolva"
install -Dm644 "$here/tolva.svg" "$data/icons/hicolor/scalable/apps/tolva.svg"
# The menu starts the program by its full path: ~/.local/bin is not on every session's PATH.
entry="$(mktemp)"
sed "s|^Exec=.*|Exec=$bin/tolva|" "$here/tolva.desktop" > "$entry"
install -Dm644 "$entry" "$data/applications/tolva.desktop"
rm -f "$entry"
echo "installed $bin/tolva and the Tolva menu entry"
INSTALL
chmod +x "$out/install.sh"
echo "$out: tolva ($(du -h "$out/tolva" | cut -f1)), tolva.desktop, tolva.svg, install.sh"
