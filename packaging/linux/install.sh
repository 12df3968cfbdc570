#!/bin/sh
# Installs Tovarin for the current user: the program in ~/.local/bin, its menu entry and icons under
# $XDG_DATA_HOME (default ~/.local/share). Needs no root. Usage: install.sh [PROGRAM]
# PROGRAM is the published file (default: artifacts/publish/linux-x64/Tovarin, made by
# `dotnet publish src/Tovarin.Desktop -r linux-x64`). TOVARIN_BIN_DIR chooses another folder for it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
program=${1:-$root/artifacts/publish/linux-x64/Tovarin}
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=${TOVARIN_BIN_DIR:-$HOME/.local/bin}

if [ ! -f "$program" ]; then
  echo "install.sh: no program at $program; publish it first: dotnet publish src/Tovarin.Desktop -r linux-x64" >&2
  exit 1
fi
if ! "$program" --version >/dev/null 2>&1; then
  echo "install.sh: $program does not run here (is it the linux-x64 build?)" >&2
  exit 1
fi

mkdir -p "$bin" "$data/applications" "$data/doc/tovarin" \
  "$data/icons/hicolor/256x256/apps" "$data/icons/hicolor/64x64/apps"
# A copy beside, then a rename: a running game keeps its old file, and a cut-off copy never replaces a good one.
cp "$program" "$bin/.tovarin.new"
chmod 755 "$bin/.tovarin.new"
mv -f "$bin/.tovarin.new" "$bin/tovarin"
cp "$root/THIRD-PARTY-NOTICES.txt" "$data/doc/tovarin/THIRD-PARTY-NOTICES.txt"
cp "$root/packaging/icons/tovarin-256.png" "$data/icons/hicolor/256x256/apps/tovarin.png"
cp "$root/packaging/icons/tovarin-64.png" "$data/icons/hicolor/64x64/apps/tovarin.png"
# The menu starts the program by its full path: ~/.local/bin is not on every desktop session's PATH.
sed "s|^Exec=.*|Exec=\"$bin/tovarin\"|" "$here/tovarin.desktop" > "$data/applications/tovarin.desktop"
chmod 644 "$data/applications/tovarin.desktop"

if command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$data/applications" || true
fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$data/icons/hicolor" || true
fi

echo "Installed $("$bin/tovarin" --version) in $bin/tovarin, with its menu entry and icons in $data."
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "Note: $bin is not on your PATH; the menu entry works, or add it to start tovarin from a terminal." ;;
esac
