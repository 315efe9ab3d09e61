#!/bin/sh
# Removes what install.sh installed, as its manifest lists it: the game's files, the menu entry, the icon, and the
# folders it created once they are empty. A listed file changed since (its checksum differs) is left, and said so.
# The saved games (the CarGame data folder) are not the installer's and stay.
set -eu

quiet=false
[ "${1:-}" = "--quiet" ] && quiet=true
data_home=${XDG_DATA_HOME:-${HOME:?HOME is not set}/.local/share}
game_dir="$data_home/car-game"
manifest="$game_dir/install-manifest"

if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Car Game is not installed here (no $manifest)." >&2
  exit 1
fi

kept=0
while IFS=' ' read -r kind sum path; do
  [ "$kind" = "file" ] || continue
  [ -e "$path" ] || continue
  if [ "$(sha256sum -- "$path" | cut -d' ' -f1)" = "$sum" ]; then
    rm -f -- "$path"
  else
    echo "uninstall.sh: kept '$path': it changed since it was installed." >&2
    kept=$((kept + 1))
  fi
done < "$manifest"

# Then the manifest, and the folders install.sh made, deepest first, each only if nothing else is left in it.
dirs=$(grep '^dir ' "$manifest" | cut -d' ' -f2- | awk '{ print length($0) " " $0 }' | sort -rn | cut -d' ' -f2-)
rm -f -- "$manifest"
printf '%s\n' "$dirs" | while IFS= read -r d; do
  [ -n "$d" ] && rmdir -- "$d" 2>/dev/null || true
done

if [ -f "$data_home/applications/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$data_home/applications" 2>/dev/null || true
fi
if [ -f "$data_home/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q "$data_home/icons/hicolor" 2>/dev/null || true
fi
if [ "$kept" -gt 0 ]; then
  echo "Car Game is removed, but for $kept changed file(s) named above."
elif [ "$quiet" = false ]; then
  echo "Car Game is removed; the saved games stay in the CarGame data folder."
fi
