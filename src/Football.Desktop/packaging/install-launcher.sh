#!/bin/sh
# Puts this folder's game in the application menu: the desktop entry beside this script and the icon go to the
# user's data folder, pointing here (a desktop entry needs absolute paths, so run it again after moving the folder).
# --remove takes them out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/football.desktop"
icon="$data/icons/hicolor/256x256/apps/football.png"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "removed $entry"
  exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/football.png" "$icon"
# Values of a desktop entry double their backslashes; Exec's quoted argument also takes a backslash before
# " ` $ and \ (so a backslash in the path ends up as four).
text() { printf '%s' "$1" | sed -e 's/\\/\\\\/g'; }
quoted=$(printf '%s' "$here/Football" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$(text "$here/Football")" ;;
    Icon=*) printf 'Icon=%s\n' "$(text "$icon")" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/Football.desktop" > "$entry"
printf 'Path=%s\n' "$(text "$here")" >> "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "added $entry"
