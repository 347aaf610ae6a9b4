#!/bin/sh
# Installs this Fireline release for the current user: the program into ~/.local/lib/fireline with the command
# `fireline` in ~/.local/bin, the menu entry, the icon in every size and the AppStream metadata. Run it from the
# release folder. PREFIX=/usr/local (as root) installs for every user instead. uninstall.sh removes it again.
set -eu

id=io.github.fireline.Fireline
here=$(cd "$(dirname "$0")" && pwd)
if [ -n "${PREFIX:-}" ]; then
    prefix=$PREFIX
    share=$prefix/share
else
    prefix=$HOME/.local
    # The menu looks for entries under $XDG_DATA_HOME when it is set (and absolute).
    case "${XDG_DATA_HOME:-}" in
        /*) share=$XDG_DATA_HOME ;;
        *) share=$prefix/share ;;
    esac
fi
lib=$prefix/lib/fireline
bin=$prefix/bin

if [ ! -x "$here/fireline" ] || [ ! -f "$here/$id.desktop" ]; then
    echo "install.sh: run me from a Fireline release folder (no fireline program beside me in $here)" >&2
    exit 2
fi

# The program's folder is replaced whole, so nothing of an older release is left in it.
if [ "$here" != "$lib" ]; then
    if [ -e "$lib" ] && [ ! -f "$lib/fireline" ]; then
        echo "install.sh: $lib exists and is not a Fireline installation; move it away first" >&2
        exit 2
    fi
    rm -rf "$lib"
    mkdir -p "$lib"
    cp -R "$here/." "$lib/"
fi
mkdir -p "$bin"
ln -sf "$lib/fireline" "$bin/fireline"

mkdir -p "$share/applications" "$share/metainfo" "$share/icons/hicolor/scalable/apps"
cp "$here/$id.desktop" "$share/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml"
cp "$here/icons/$id.svg" "$share/icons/hicolor/scalable/apps/$id.svg"
for png in "$here"/icons/"$id"-*.png; do
    size=${png##*-}
    size=${size%.png}
    mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$share/icons/hicolor/${size}x${size}/apps/$id.png"
done

# Menus and icon themes notice new files sooner when their caches are refreshed; either tool may be missing.
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$share/applications" || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$share/icons/hicolor" || true; fi

echo "Fireline installed: $bin/fireline, and Fireline in the Games menu."
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "Note: $bin is not on your PATH yet; it is on most systems after logging in again (or add it in ~/.profile)." ;;
esac
