#!/usr/bin/env bash
# Plays the window scripts of the game screens in order on one fresh data directory, each in its own
# run of the game, so the last one sees what the others saved. Screenshots land in the output folder.
# Usage: bash tools/e2e/run.sh [OUTPUT_DIR]   (needs xvfb-run; builds the desktop game first)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$(mkdir -p "${1:-$repo/out/e2e}" && cd "${1:-$repo/out/e2e}" && pwd)"
data="$(mktemp -d "${TMPDIR:-/tmp}/cubefall-e2e-XXXXXX")"
trap 'rm -rf "$data"' EXIT

dotnet build "$repo/src/Desktop" -v quiet -nologo >/dev/null
game="$(find "$repo/src/Desktop/bin" -name Cubefall.dll -path '*net10.0*' | head -n 1)"

cd "$out"
for script in "$here"/[0-9]-*.play; do
  echo "== $(basename "$script")"
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$data" --play "$script"
done
echo "all window scripts passed; screenshots in $out/out"
