#!/usr/bin/env python3
"""Draws the sample promotion pictures (content/services/promotion/pictures/*.png).

Plain python3: the PNG is written by hand (zlib and a CRC per chunk), so nothing needs installing.
Each picture is a 512x256 card: a two-colour gradient with a stack of isometric cubes in the
game's own look. Run it again after changing a colour; the output is the same byte for byte.
"""
import os
import struct
import zlib

WIDTH, HEIGHT = 512, 256
OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "services", "promotion", "pictures")

# name: (top colour, bottom colour, cube colour, cube cells as (column, row, height))
CARDS = {
    "tile-trail": ((40, 90, 160), (120, 200, 230), (250, 250, 250), [(0, 0, 0), (1, 0, 0), (2, 0, 0), (2, 1, 0), (2, 2, 0)]),
    "stack-drop": ((150, 60, 40), (240, 170, 90), (255, 240, 200), [(1, 1, 0), (1, 1, 1), (1, 1, 2), (0, 1, 0), (2, 1, 0)]),
    "marble-steps": ((40, 120, 70), (170, 220, 140), (245, 245, 255), [(0, 0, 0), (0, 1, 1), (0, 2, 2), (1, 2, 2), (2, 2, 2)]),
}


def lerp(a, b, t):
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))


def shade(colour, factor):
    return tuple(max(0, min(255, int(c * factor))) for c in colour)


def draw(top, bottom, cube, cells):
    pixels = [[lerp(top, bottom, y / (HEIGHT - 1)) for _ in range(WIDTH)] for y in range(HEIGHT)]
    size = 34  # half-width of a cube's top face
    ox, oy = WIDTH // 2, 70

    def fill_poly(points, colour):
        ys = [p[1] for p in points]
        for y in range(max(0, int(min(ys))), min(HEIGHT, int(max(ys)) + 1)):
            xs = []
            for i in range(len(points)):
                (x1, y1), (x2, y2) = points[i], points[(i + 1) % len(points)]
                if (y1 <= y < y2) or (y2 <= y < y1):
                    xs.append(x1 + (y - y1) * (x2 - x1) / (y2 - y1))
            xs.sort()
            for j in range(0, len(xs) - 1, 2):
                for x in range(max(0, int(xs[j])), min(WIDTH, int(xs[j + 1]) + 1)):
                    pixels[y][x] = colour

    # Painter's order: far cells first, low before high.
    for col, row, h in sorted(cells, key=lambda c: (c[0] + c[1], c[2])):
        cx = ox + (col - row) * size
        cy = oy + (col + row) * size // 2 - h * size
        t = [(cx, cy), (cx + size, cy + size // 2), (cx, cy + size), (cx - size, cy + size // 2)]
        left = [(cx - size, cy + size // 2), (cx, cy + size), (cx, cy + 2 * size), (cx - size, cy + 3 * size // 2)]
        right = [(cx + size, cy + size // 2), (cx, cy + size), (cx, cy + 2 * size), (cx + size, cy + 3 * size // 2)]
        fill_poly(left, shade(cube, 0.7))
        fill_poly(right, shade(cube, 0.85))
        fill_poly(t, cube)
    return pixels


def png(pixels):
    raw = b"".join(b"\x00" + bytes(v for px in row for v in px) for row in pixels)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", WIDTH, HEIGHT, 8, 2, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, (top, bottom, cube, cells) in CARDS.items():
        path = os.path.join(OUT, name + ".png")
        with open(path, "wb") as f:
            f.write(png(draw(top, bottom, cube, cells)))
        print("wrote", os.path.normpath(path))


if __name__ == "__main__":
    main()
