#!/bin/sh
# Removes what install.sh put in place. The player's progress and statistics stay in their own
# folder (by default $XDG_DATA_HOME/zelmar) unless --purge is given.
set -eu

data_home=${XDG_DATA_HOME:-$HOME/.local/share}
purge=0
case "${1:-}" in
    --purge) purge=1 ;;
    "") ;;
    *) echo "Usage: uninstall.sh [--purge]   (--purge also deletes the saved progress)" >&2; exit 2 ;;
esac

rm -rf "$HOME/.local/lib/zelmar"
rm -f "$HOME/.local/bin/zelmar" "$data_home/applications/zelmar.desktop"
rm -f "$data_home"/icons/hicolor/*/apps/zelmar.png
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data_home/applications" >/dev/null 2>&1 || true
touch "$data_home/icons/hicolor" 2>/dev/null || true

if [ "$purge" = 1 ]; then
    rm -rf "$data_home/zelmar"
    echo "Зелмар and its saved progress are removed."
else
    echo "Зелмар is removed. The saved progress stays in $data_home/zelmar (uninstall.sh --purge removes it)."
fi
