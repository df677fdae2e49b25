#!/bin/sh
# Installs Зелмар for this user only, with no root needed:
#   the game          ~/.local/lib/zelmar
#   the command       ~/.local/bin/zelmar
#   the menu entry    $XDG_DATA_HOME/applications/zelmar.desktop  (XDG_DATA_HOME: ~/.local/share)
#   the icon          $XDG_DATA_HOME/icons/hicolor/<size>/apps/zelmar.png
# Installing again replaces the game and keeps the player's progress. uninstall.sh undoes it.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
game_dir=$HOME/.local/lib/zelmar
bin_dir=$HOME/.local/bin

[ -x "$here/game/Zelmar.Desktop" ] || { echo "Run install.sh from the unpacked zelmar folder." >&2; exit 1; }

rm -rf "$game_dir"
mkdir -p "$game_dir" "$bin_dir" "$data_home/applications"
cp -R "$here/game/." "$game_dir/"

cat >"$bin_dir/zelmar" <<LAUNCHER
#!/bin/sh
exec "$game_dir/Zelmar.Desktop" "\$@"
LAUNCHER
chmod +x "$bin_dir/zelmar"

# A desktop entry quotes its program's path; ", \`, \$ and \\ are escaped inside the quotes.
exec_path=$(printf '%s' "$game_dir/Zelmar.Desktop" | sed 's/[\\"`$]/\\\\&/g')
sed "s|@EXEC@|\"$exec_path\"|" "$here/zelmar.desktop" >"$data_home/applications/zelmar.desktop"

for icon in "$game_dir"/Assets/Icons/zelmar-*.png; do
    size=${icon##*-}
    size=${size%.png}
    mkdir -p "$data_home/icons/hicolor/${size}x${size}/apps"
    cp "$icon" "$data_home/icons/hicolor/${size}x${size}/apps/zelmar.png"
done

# Menus pick the new entry and icon up sooner: the icon theme's folder is touched, and the
# desktop database updated where the tool exists.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data_home/applications" >/dev/null 2>&1 || true
touch "$data_home/icons/hicolor" 2>/dev/null || true

echo "Зелмар is installed: start it from the menu, or run $bin_dir/zelmar"
case ":$PATH:" in
    *":$bin_dir:"*) ;;
    *) echo "($bin_dir is not on your PATH; add it to run plain \"zelmar\".)" ;;
esac
