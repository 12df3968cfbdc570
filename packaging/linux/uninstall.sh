#!/bin/sh
# Removes what install.sh put in place. The player record (coins, statistics, settings) in
# $XDG_DATA_HOME/Tovarin stays unless --purge is given.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=${TOVARIN_BIN_DIR:-$HOME/.local/bin}
purge=no
for a in "$@"; do
  case "$a" in
    --purge) purge=yes ;;
    *) echo "uninstall.sh: unknown option '$a' (only --purge)" >&2; exit 2 ;;
  esac
done

rm -f "$bin/tovarin" "$data/applications/tovarin.desktop" \
  "$data/icons/hicolor/256x256/apps/tovarin.png" "$data/icons/hicolor/64x64/apps/tovarin.png"
rm -rf "$data/doc/tovarin"
# The window library the program unpacks on its first start (in a folder named after the program file).
extract=${DOTNET_BUNDLE_EXTRACT_BASE_DIR:-$HOME/.net}
rm -rf "$extract/tovarin" "$extract/Tovarin"

if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$data/applications" ]; then
  update-desktop-database -q "$data/applications" || true
fi
if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -d "$data/icons/hicolor" ]; then
  gtk-update-icon-cache -q -t -f "$data/icons/hicolor" || true
fi

if [ "$purge" = yes ]; then
  rm -rf "$data/Tovarin"
  echo "Tovarin and its player record are removed."
else
  echo "Tovarin is removed; the player record stays in $data/Tovarin (uninstall.sh --purge removes it)."
fi
