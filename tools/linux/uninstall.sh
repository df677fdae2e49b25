#!/bin/sh
# Removes what install.sh put in place, and the reminders the game handed to the user's systemd.
# The player's progress and statistics stay in their own folder (by default
# $XDG_DATA_HOME/zelmar) unless --purge is given.
set -eu

data_home=${XDG_DATA_HOME:-$HOME/.local/share}
purge=0
case "${1:-}" in
    --purge) purge=1 ;;
    "") ;;
    *) echo "Usage: uninstall.sh [--purge]   (--purge also deletes the saved progress)" >&2; exit 2 ;;
esac

# The reminders: the timer and the service the game handed to the user's systemd, and the
# per-reminder units earlier versions wrote (recognised by their description), are stopped and
# removed, so that nothing fires once the game is gone.
config_home=${XDG_CONFIG_HOME:-}
case $config_home in
    /*) ;;
    *) config_home=$HOME/.config ;;
esac
units=$config_home/systemd/user
# The timers to stop, then every file to remove: the game's own pair by its name, an earlier
# version's unit only when it says it is one. Only names of the game's own letters (a-z, digits,
# dots and dashes) are taken, so the list splits on spaces safely.
plain() { case $1 in *[!a-z0-9.-]*) return 1 ;; esac; }
set --
[ -e "$units/zelmar-reminders.timer" ] && set -- zelmar-reminders.timer
files="zelmar-reminders.timer zelmar-reminders.service timers.target.wants/zelmar-reminders.timer"
for unit in "$units"/zelmar-reminder-????????-*.timer "$units"/zelmar-reminder-????????-*.service; do
    if plain "${unit##*/}" && [ -f "$unit" ] && [ ! -L "$unit" ] && grep -qxF 'Description=Зелмар: a reminder of the daily word' "$unit"; then
        name=${unit##*/}
        files="$files $name"
        case $name in *.timer) set -- "$@" "$name" ;; esac
    fi
done
for link in "$units"/timers.target.wants/zelmar-reminder-????????-*.timer; do
    plain "${link##*/}" && [ -L "$link" ] && files="$files timers.target.wants/${link##*/}"
done
for leftover in "$units"/zelmar-reminders.*.tmp "$units"/zelmar-reminder-????????-*.tmp; do
    plain "${leftover##*/}" && [ -f "$leftover" ] && files="$files ${leftover##*/}"
done
if command -v systemctl >/dev/null 2>&1 && [ $# -gt 0 ]; then
    systemctl --user disable --now "$@" >/dev/null 2>&1 || true
fi
for file in $files; do
    rm -f "$units/$file"
done
if command -v systemctl >/dev/null 2>&1 && [ $# -gt 0 ]; then
    systemctl --user daemon-reload >/dev/null 2>&1 || true
fi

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
