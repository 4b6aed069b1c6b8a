#!/bin/sh
# Adds Velmora to the desktop's application menu for this user (no root needed), pointing at this folder.
#   ./install-desktop-entry.sh            add the menu entry and the icons
#   ./install-desktop-entry.sh --remove   take them away again (your progress stays)
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
icons="$data/icons/hicolor"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$apps/velmora.desktop"
    for d in "$icons"/*/apps; do rm -f "$d/velmora.png"; done
    echo "Velmora's menu entry and icons are removed. Progress is kept in $data/velmora."
    exit 0
fi

mkdir -p "$apps"
for src in "$here"/icons/hicolor/*/apps/velmora.png; do
    size="$(basename "$(dirname "$(dirname "$src")")")"
    mkdir -p "$icons/$size/apps"
    cp "$src" "$icons/$size/apps/velmora.png"
done
# The folder may hold spaces or quotes: the entry quotes the path the way desktop files escape it
# (a backslash as four, a quote, backquote or dollar after two, a percent sign doubled).
exec_path=$(printf '%s' "$here/velmora" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
{ sed '/^Exec=/d' "$here/velmora.desktop"; printf 'Exec="%s"\n' "$exec_path"; } >"$apps/velmora.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Velmora is in your application menu (entry: $apps/velmora.desktop)."
