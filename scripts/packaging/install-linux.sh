#!/usr/bin/env bash
# Publishes the game for linux-x64 (self-contained: no .NET needed to play) and installs it for
# the current user: the folder under ~/.local/opt/gemfall, the icon, and a menu entry.
# Usage: scripts/packaging/install-linux.sh [PREFIX]               (PREFIX defaults to ~/.local)
#        scripts/packaging/install-linux.sh --uninstall [PREFIX]   removes what the install put there;
#        the player's saves and log (~/.local/share/Gemfall) are kept.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
uninstall=""
if [ "${1:-}" = "--uninstall" ]; then uninstall=1; shift; fi
prefix=${1:-$HOME/.local}
app="$prefix/opt/gemfall"
icon="$prefix/share/icons/hicolor/128x128/apps/gemfall.png"
entry="$prefix/share/applications/gemfall.desktop"

if [ -n "$uninstall" ]; then
  # only what this script installs; a folder that is not ours (no Gemfall in it) is left alone
  if [ -d "$app" ] && [ ! -e "$app/Gemfall" ]; then echo "Not removing $app: it holds no Gemfall" >&2; exit 1; fi
  rm -rf "$app"
  rm -f "$icon" "$entry"
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$prefix/share/applications" >/dev/null 2>&1 || true
  echo "Removed: $app, $entry, $icon (saves in ${XDG_DATA_HOME:-$HOME/.local/share}/Gemfall are kept)"
  exit 0
fi

dotnet publish "$root/src/Desktop" -p:PublishProfile=linux-x64
mkdir -p "$prefix/opt" "$prefix/share/applications" "$(dirname "$icon")"
rm -rf "$app"
cp -r "$root/artifacts/publish/linux-x64" "$app"
cp "$root/src/Desktop/Packaging/gemfall.png" "$icon"
sed "s|@BIN@|$app/Gemfall|" "$root/src/Desktop/Packaging/gemfall.desktop" >"$entry"
echo "Installed: $app/Gemfall (menu entry $entry)"
