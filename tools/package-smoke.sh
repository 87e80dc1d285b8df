#!/usr/bin/env bash
# Builds the release archive and tries it the way a player without the SDK would: unpacked into a
# temporary folder, started through its launcher with a clean environment whose PATH has no dotnet,
# on a virtual screen. The screenshot must show the game (not a blank window), and the bundled
# services must answer /healthz. Exits non-zero on any failure. Needs xvfb-run and python3.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
work="$(mktemp -d)"
services_pid=""
cleanup() {
  [[ -n $services_pid ]] && kill "$services_pid" 2>/dev/null && wait "$services_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

bash tools/package.sh --out "$work/dist"
archive="$(ls "$work"/dist/cubefall-*-linux-x64.tar.gz)"
mkdir -p "$work/unpacked" "$work/home" "$work/bin"
tar -xzf "$archive" -C "$work/unpacked"
app="$(ls -d "$work"/unpacked/cubefall-*)"

# A PATH of just the tools the launcher uses; the SDK must not be reachable from it.
for tool in bash sh env dirname readlink seq sleep kill mkdir cat timeout; do
  ln -s "$(command -v "$tool")" "$work/bin/$tool"
done
if PATH="$work/bin" command -v dotnet >/dev/null 2>&1; then
  echo "smoke: dotnet is reachable from the clean PATH" >&2
  exit 1
fi

echo "smoke: $(env -i HOME="$work/home" PATH="$work/bin" "$app/cubefall" --version)"
shot="$work/shot.png"
# xvfb-run needs the machine's PATH; the game gets only the clean one and the display.
xvfb-run -a -s "-screen 0 1280x1024x24" \
  bash -c 'exec env -i HOME="$1" PATH="$2" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$0" --data-dir "$3" --frames 30 --screenshot "$4"' \
  "$app/cubefall" "$work/home" "$work/bin" "$work/data" "$shot"

# Not blank: many colours, and a good share of pixels away from the background colour.
python3 - "$shot" <<'PY'
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
pos, idat, width, height, ctype = 8, b"", 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
bpp = {2: 3, 6: 4}[ctype]
raw = zlib.decompress(idat)
stride = width * bpp
rows, prev, i = [], bytearray(stride), 0
for _ in range(height):
    f = raw[i]; line = bytearray(raw[i + 1:i + 1 + stride]); i += 1 + stride
    for x in range(stride):
        a = line[x - bpp] if x >= bpp else 0
        b = prev[x]
        c = prev[x - bpp] if x >= bpp else 0
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line)); prev = line
colours, off = set(), 0
bg = tuple(rows[height // 2][0:3])
for y in range(0, height, 4):
    r = rows[y]
    for x in range(0, width, 4):
        px = tuple(r[x * bpp:x * bpp + 3])
        colours.add(px)
        if px != bg:
            off += 1
samples = (height // 4) * (width // 4)
print(f"smoke: screenshot {width}x{height}, {len(colours)} colours, {100 * off // samples}% away from the background")
assert len(colours) >= 16 and off * 20 >= samples, "the screenshot looks blank"
PY

# The launcher names the services program it starts; take the same one.
services="$(sed -n 's#^services="$here/services/\(.*\)"$#\1#p' "$app/cubefall")"
services="$app/services/$services"
if [[ ! -x $services ]]; then
  echo "smoke: the archive holds no services program ($services)" >&2
  exit 1
fi
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
lport=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
env -i HOME="$work/home" PATH="$work/bin" XDG_DATA_HOME="$work/home/data" \
  "$services" --ranking-port "$port" --location-port "$lport" >"$work/services.log" 2>&1 &
services_pid=$!
for _ in $(seq 1 100); do
  if health="$(curl -fsS "http://127.0.0.1:$port/healthz" 2>/dev/null)"; then
    echo "smoke: services /healthz: $health"
    echo "smoke: passed ($(du -h "$archive" | cut -f1) archive)"
    exit 0
  fi
  sleep 0.1
done
echo "smoke: the services never answered /healthz" >&2
cat "$work/services.log" >&2
exit 1
