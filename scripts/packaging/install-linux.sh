#!/usr/bin/env bash
# Publishes the game for linux-x64 (self-contained: no .NET needed to play) and installs it for
# the current user: the folder under ~/.local/opt/gemfall, the icon, and a menu entry.
# Usage: scripts/packaging/install-linux.sh [PREFIX]   (PREFIX defaults to ~/.local)
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
prefix=${1:-$HOME/.local}
dotnet publish "$root/src/Desktop" -p:PublishProfile=linux-x64
mkdir -p "$prefix/opt" "$prefix/share/applications" "$prefix/share/icons/hicolor/128x128/apps"
rm -rf "$prefix/opt/gemfall"
cp -r "$root/artifacts/publish/linux-x64" "$prefix/opt/gemfall"
cp "$root/src/Desktop/Packaging/gemfall.png" "$prefix/share/icons/hicolor/128x128/apps/gemfall.png"
sed "s|@BIN@|$prefix/opt/gemfall/Gemfall|" "$root/src/Desktop/Packaging/gemfall.desktop" >"$prefix/share/applications/gemfall.desktop"
echo "Installed: $prefix/opt/gemfall/Gemfall (menu entry $prefix/share/applications/gemfall.desktop)"
