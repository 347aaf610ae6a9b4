#!/bin/sh
# Removes what install.sh installed, with the same PREFIX (none for a per-user installation). The player's
# progress, settings and log are kept; the last lines say where they are, for whoever wants them gone too.
set -eu

id=io.github.fireline.Fireline
if [ -n "${PREFIX:-}" ]; then
    prefix=$PREFIX
    share=$prefix/share
else
    prefix=$HOME/.local
    case "${XDG_DATA_HOME:-}" in
        /*) share=$XDG_DATA_HOME ;;
        *) share=$prefix/share ;;
    esac
fi
lib=$prefix/lib/fireline
bin=$prefix/bin

# Only the link install.sh made is removed, not some other program of the same name.
if [ -L "$bin/fireline" ] && [ "$(readlink "$bin/fireline")" = "$lib/fireline" ]; then rm -f "$bin/fireline"; fi
if [ -f "$lib/fireline" ]; then rm -rf "$lib"; fi
rm -f "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml" "$share/icons/hicolor/scalable/apps/$id.svg"
for dir in "$share"/icons/hicolor/*/apps; do
    rm -f "$dir/$id.png"
done

if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$share/applications" 2>/dev/null || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true; fi

echo "Fireline removed. Kept: progress in ${XDG_DATA_HOME:-$HOME/.local/share}/fireline, settings in ${XDG_CONFIG_HOME:-$HOME/.config}/fireline, the log in ${XDG_STATE_HOME:-$HOME/.local/state}/fireline."
