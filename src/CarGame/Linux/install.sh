#!/bin/sh
# Installs Car Game for this user: the game into the XDG data folder (car-game), the menu entry and the icon beside
# the desktop's own. Every file it writes is listed in the game folder's install-manifest, so uninstall.sh removes
# exactly those and nothing else (the saved games, in the CarGame folder, stay). Run it from the unpacked release.
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
data_home=${XDG_DATA_HOME:-${HOME:?HOME is not set}/.local/share}
case "$data_home" in /*) ;; *) echo "install.sh: XDG_DATA_HOME must be an absolute path, not '$data_home'." >&2; exit 1 ;; esac
game_dir="$data_home/car-game"
entry="$data_home/applications/car-game.desktop"
icon="$data_home/icons/hicolor/256x256/apps/car-game.png"
manifest="$game_dir/install-manifest"

if [ ! -x "$here/CarGame" ] || [ ! -f "$here/Icon/CarGame.png" ]; then
  echo "install.sh: run it from the unpacked Car Game release (CarGame and Icon/CarGame.png are not beside it)." >&2
  exit 1
fi
# The menu entry names the game's path in its Exec line, which takes no quotes, dollars, backquotes or backslashes.
case "$game_dir" in *[\"\$\`\\%]*) echo "install.sh: the folder '$game_dir' has a character a menu entry cannot name." >&2; exit 1 ;; esac
if [ "$here" = "$game_dir" ]; then
  echo "install.sh: this copy is the installed one; run it from the unpacked release." >&2
  exit 1
fi

# An earlier install goes first, by its own manifest.
if [ -f "$manifest" ]; then
  sh "$here/uninstall.sh" --quiet
fi
# Never overwrite, and so later remove, a file that is not ours.
for target in "$game_dir" "$entry" "$icon"; do
  if [ -e "$target" ]; then
    echo "install.sh: '$target' already exists and was not installed by this script; move it away and run again." >&2
    exit 1
  fi
done

tmp_manifest=$(mktemp)
trap 'rm -f "$tmp_manifest"' EXIT

# Folders it creates are listed too (before their contents), so uninstall.sh can take them away when empty.
make_dir() {
  missing=""
  d=$1
  while [ ! -d "$d" ]; do missing="$d
$missing"; d=$(dirname -- "$d"); done
  mkdir -p -- "$1"
  printf '%s' "$missing" | while IFS= read -r m; do [ -n "$m" ] && printf 'dir %s\n' "$m" >> "$tmp_manifest"; done
  return 0
}
record() {
  printf 'file %s %s\n' "$(sha256sum -- "$1" | cut -d' ' -f1)" "$1" >> "$tmp_manifest"
}

make_dir "$game_dir"
(cd "$here" && find . -mindepth 1 -type d) | sort | while IFS= read -r d; do
  mkdir -- "$game_dir/${d#./}" && printf 'dir %s\n' "$game_dir/${d#./}" >> "$tmp_manifest"
done
(cd "$here" && find . -type f) | sort | while IFS= read -r f; do
  cp -p -- "$here/${f#./}" "$game_dir/${f#./}" && record "$game_dir/${f#./}"
done

make_dir "$(dirname -- "$icon")"
cp -- "$here/Icon/CarGame.png" "$icon" && record "$icon"

make_dir "$(dirname -- "$entry")"
cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=Car Game
Comment=Drive far, grab the coins, mind the zombies.
Exec="$game_dir/CarGame"
Path=$game_dir
Icon=car-game
Terminal=false
Categories=Game;ActionGame;
ENTRY
record "$entry"

cp -- "$tmp_manifest" "$manifest"
# Desktops refresh their menus by themselves; a cache the folder already keeps is brought up to date (one made
# here would be a file outside the manifest, and would hide icons installed later by others).
if [ -f "$(dirname -- "$entry")/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$(dirname -- "$entry")" 2>/dev/null || true
fi
if [ -f "$data_home/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q "$data_home/icons/hicolor" 2>/dev/null || true
fi

echo "Car Game is installed in $game_dir, with its menu entry. Play from the menu, or run $game_dir/CarGame."
echo "To remove it: sh $game_dir/uninstall.sh"
