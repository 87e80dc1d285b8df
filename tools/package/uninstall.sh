#!/usr/bin/env bash
# Removes what install.sh put under ~/.local. The player's progress, log and settings
# (~/.local/share/cubefall) and the bundled services' ranking store (~/.local/share/cubefall-services)
# stay; delete those folders by hand to forget them too.
set -euo pipefail

prefix="${CUBEFALL_PREFIX:-$HOME/.local}"
rm -rf "$prefix/lib/cubefall"
if [[ -L "$prefix/bin/cubefall" ]]; then
  rm -f "$prefix/bin/cubefall"
fi
rm -f "$prefix/share/applications/cubefall.desktop"
for size in 64 128 256; do
  rm -f "$prefix/share/icons/hicolor/${size}x${size}/apps/cubefall.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
data="${XDG_DATA_HOME:-$HOME/.local/share}"
echo "Cubefall is uninstalled; your progress is still in $data/cubefall (and the local ranking in $data/cubefall-services)"
