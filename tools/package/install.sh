#!/usr/bin/env bash
# Installs this unpacked Cubefall release for the current user, under ~/.local: the program in
# ~/.local/lib/cubefall, the command ~/.local/bin/cubefall, the menu entry and the icons. Running it
# again replaces an earlier installation; the player's progress (~/.local/share/cubefall) is not touched.
set -euo pipefail

here="$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")"
prefix="${CUBEFALL_PREFIX:-$HOME/.local}"
app="$prefix/lib/cubefall"
bin="$prefix/bin"
apps="$prefix/share/applications"
icons="$prefix/share/icons/hicolor"

if [[ $here == "$app" ]]; then
  echo "install: this copy is the installed one already ($app)" >&2
  exit 1
fi

mkdir -p "$bin" "$apps"
rm -rf "$app.new"
mkdir -p "$app.new"
cp -a "$here/." "$app.new/"
rm -rf "$app"
mv "$app.new" "$app"
ln -sfn "$app/cubefall" "$bin/cubefall"

for size in 64 128 256; do
  mkdir -p "$icons/${size}x${size}/apps"
  cp "$here/icons/cubefall-$size.png" "$icons/${size}x${size}/apps/cubefall.png"
done

# The menu entry names the installed command by its full path: ~/.local/bin is not on every PATH.
sed "s#^Exec=.*#Exec=$bin/cubefall#" "$here/cubefall.desktop" >"$apps/cubefall.desktop"
chmod 644 "$apps/cubefall.desktop"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true

echo "Cubefall is installed: start it from the menu or with $bin/cubefall"
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "($bin is not on your PATH)" ;;
esac
