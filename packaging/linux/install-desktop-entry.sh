#!/bin/sh
# Installs Quarnel for the current user: publishes the game, adds its desktop entry to the applications
# menu and makes it the handler of invitation links in the "quarnel://i/CODE" form. Web links
# (https://…/i/CODE) open in the browser; pasted into the game or given as its argument they work as well.
#
#   sh packaging/linux/install-desktop-entry.sh             publish and install
#   sh packaging/linux/install-desktop-entry.sh --no-publish  install an already published game
#   sh packaging/linux/install-desktop-entry.sh --uninstall   remove the entry and the handler
#
# QUARNEL_APP_DIR chooses where the game is published (default ~/.local/lib/quarnel).
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
repo=$(CDPATH= cd -- "$here/../.." && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
app_dir=${QUARNEL_APP_DIR:-$HOME/.local/lib/quarnel}
entry_dir="$data_home/applications"
entry="$entry_dir/quarnel.desktop"

case "${1:-}" in
--uninstall)
    rm -f "$entry"
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$entry_dir" || true
    echo "Removed $entry (the published game in $app_dir stays; delete it by hand if you wish)."
    exit 0
    ;;
--no-publish) publish=no ;;
"") publish=yes ;;
*) echo "usage: $0 [--no-publish | --uninstall]" >&2; exit 2 ;;
esac

if [ "$publish" = yes ]; then
    dotnet publish "$repo/src/Quarnel" -c Release -o "$app_dir"
fi
if [ ! -x "$app_dir/Quarnel" ]; then
    echo "No game at $app_dir/Quarnel: publish it first (run this script without --no-publish)." >&2
    exit 1
fi

mkdir -p "$entry_dir"
# The executable's path is quoted as the desktop entry format asks, so folders with spaces work.
exec_path=$(printf '%s' "$app_dir/Quarnel" | sed 's/["`$\\]/\\&/g')
replacement=$(printf '%s' "\"$exec_path\"" | sed 's/[&|\\]/\\&/g')
sed "s|@EXEC@|$replacement|" "$here/quarnel.desktop.in" > "$entry.tmp"
mv "$entry.tmp" "$entry"

if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database "$entry_dir" || true
fi
if command -v xdg-mime >/dev/null 2>&1; then
    xdg-mime default quarnel.desktop x-scheme-handler/quarnel
    echo "Installed $entry; quarnel:// links now open the game."
else
    echo "Installed $entry. xdg-mime is missing: register the link handler with"
    echo "  xdg-mime default quarnel.desktop x-scheme-handler/quarnel"
fi
