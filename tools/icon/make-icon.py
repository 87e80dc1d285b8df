#!/usr/bin/env python3
"""Draws the game's icon (an isometric stack of cubes with the orange player cube on top) as PNG
files at 64, 128 and 256 pixels. Only the standard library: polygons filled on a 4x4 supersampled
grid, then written with zlib. Run from the repository root: python3 tools/icon/make-icon.py"""
import math
import struct
import sys
import zlib

BACKGROUND = (28, 34, 52)
TOP = (236, 234, 228)
LEFT = (196, 194, 188)
RIGHT = (160, 158, 152)
EDGE = (70, 72, 84)
P_TOP = (255, 170, 90)
P_LEFT = (214, 112, 34)
P_RIGHT = (176, 88, 26)


def cube_faces(cx, cy, s):
    """The three visible faces of an isometric cube whose top vertex of the front edge is (cx, cy)."""
    dx = s * math.cos(math.radians(30))
    dy = s * 0.5
    top = [(cx, cy - 2 * dy), (cx + dx, cy - dy), (cx, cy), (cx - dx, cy - dy)]
    left = [(cx - dx, cy - dy), (cx, cy), (cx, cy + s), (cx - dx, cy - dy + s)]
    right = [(cx, cy), (cx + dx, cy - dy), (cx + dx, cy - dy + s), (cx, cy + s)]
    return top, left, right


def inset(poly, d):
    """The polygon moved inwards by roughly d: each vertex pulled towards the centre."""
    mx = sum(p[0] for p in poly) / len(poly)
    my = sum(p[1] for p in poly) / len(poly)
    out = []
    for x, y in poly:
        vx, vy = mx - x, my - y
        length = math.hypot(vx, vy)
        out.append((x + vx * d * 1.6 / length, y + vy * d * 1.6 / length))
    return out


def inside(poly, x, y):
    n = len(poly)
    c = False
    j = n - 1
    for i in range(n):
        xi, yi = poly[i]
        xj, yj = poly[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            c = not c
        j = i
    return c


def rounded_square(x, y, size, r):
    # Outside the corner circles of a square with rounded corners.
    cx = min(max(x, r), size - r)
    cy = min(max(y, r), size - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def draw(size):
    ss = 4
    n = size * ss
    s = n * 0.2
    dx = s * math.cos(math.radians(30))
    dy = s * 0.5
    # Painter's order: back to front. Board cubes on a diagonal row, the player cube on the middle one.
    ox, oy = n * 0.5, n * 0.56
    cubes = [
        (ox - dx, oy - dy, s, (TOP, LEFT, RIGHT)),
        (ox + dx, oy - dy, s, (TOP, LEFT, RIGHT)),
        (ox, oy, s, (TOP, LEFT, RIGHT)),
        (ox, oy - s, s, (P_TOP, P_LEFT, P_RIGHT)),
    ]
    shapes = []
    for cx, cy, sz, colours in cubes:
        faces = cube_faces(cx, cy, sz)
        for face, colour in zip(faces, colours):
            xs = [p[0] for p in face]
            ys = [p[1] for p in face]
            box = (min(xs), max(xs), min(ys), max(ys))
            # Each face over a darker copy of itself, inset, so the cubes' edges read as lines.
            shapes.append((face, EDGE) + box)
            shapes.append((inset(face, sz * 0.045), colour) + box)
    acc = [[0, 0, 0, 0] for _ in range(size * size)]
    radius = n * 0.2
    for py in range(n):
        y = py + 0.5
        for px in range(n):
            x = px + 0.5
            if not rounded_square(x, y, n, radius):
                continue
            colour = BACKGROUND
            for face, c, x0, x1, y0, y1 in shapes:
                if x0 <= x <= x1 and y0 <= y <= y1 and inside(face, x, y):
                    colour = c
            a = acc[(py // ss) * size + px // ss]
            a[0] += colour[0]
            a[1] += colour[1]
            a[2] += colour[2]
            a[3] += 255
    rows = bytearray()
    k = ss * ss
    for row in range(size):
        rows.append(0)
        for col in range(size):
            a = acc[row * size + col]
            cov = a[3] / 255
            if cov == 0:
                rows += bytes((0, 0, 0, 0))
            else:
                rows += bytes((round(a[0] / cov), round(a[1] / cov), round(a[2] / cov), round(a[3] / k)))
    return bytes(rows)


def png(size, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "content/icons"
    for size in (64, 128, 256):
        with open(f"{out}/cubefall-{size}.png", "wb") as f:
            f.write(png(size, draw(size)))


if __name__ == "__main__":
    main()
