#!/bin/sh
# Adds Pelvrin to this user's application menu, icons and PATH (~/.local), running it from this folder.
# ./install.sh --uninstall takes it out again; the game's saved progress is left alone.
set -eu
here=$(dirname "$(readlink -f "$0")")
id=com.orrinvale.Pelvrin
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin

if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml" "$bin/pelvrin"
    for size in 64 128 256 512; do rm -f "$data/icons/hicolor/${size}x${size}/apps/$id.png"; done
    echo "Pelvrin is no longer in the menu. Its saved progress stays in $data/pelvrin."
    exit 0
fi

mkdir -p "$data/applications" "$data/metainfo" "$bin"
for size in 64 128 256 512; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/share/icons/hicolor/${size}x${size}/apps/$id.png" "$data/icons/hicolor/${size}x${size}/apps/"
done
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
# The menu entry starts the launcher in this folder by its full path, quoted and escaped as desktop entries want.
exec_path=$(printf '%s' "$here/pelvrin" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')
{ grep -v '^Exec=' "$here/share/applications/$id.desktop"; printf 'Exec="%s"\n' "$exec_path"; } > "$data/applications/$id.desktop"
ln -sf "$here/pelvrin" "$bin/pelvrin"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "Pelvrin is in the application menu, and 'pelvrin' starts it from a terminal (if $bin is on your PATH)."
