#!/bin/sh
# Adds Brawnfield to the applications menu: copies the icon into the user's icon theme and writes the desktop
# entry with this folder's program in it. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps
if [ ! -x "$here/Brawnfield" ]; then
  echo "install-desktop-entry: Brawnfield is not in $here; run this script from the unzipped game folder." >&2
  exit 1
fi
mkdir -p "$apps" "$icons"
cp "$here/brawnfield.png" "$icons/brawnfield.png"
# Inside a quoted Exec value backslash, double quote, backtick and dollar take a backslash and a percent sign is
# doubled; then every backslash is doubled again, because the desktop file's string rules read the value first.
exec_path=$(printf '%s' "$here/Brawnfield" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed -e 's/[|&\\]/\\&/g')\"|" \
    "$here/brawnfield.desktop" >"$apps/brawnfield.desktop"
chmod 644 "$apps/brawnfield.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Brawnfield is in the applications menu (desktop entry: $apps/brawnfield.desktop)."
