#!/usr/bin/env python3
"""Paints the game's icon: a castle on a board of cubes, half taken by the green player and half by the
orange one, with two balls running across, on a rounded sky-blue tile. Writes the PNG sizes desktops ask
for and a Windows .ico holding them, into assets/icon/ (or the folder given). Standard library only.

    python3 tools/icon/paint.py [OUT_DIR]
"""
import math, os, struct, sys, zlib

SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]

SKY_TOP, SKY_BOTTOM = (0x5E, 0xB8, 0xF5), (0x1D, 0x4E, 0xD8)
GREEN, GREEN_DARK = (0x34, 0xC7, 0x59), (0x1F, 0x8F, 0x3A)
ORANGE, ORANGE_DARK = (0xFF, 0x8A, 0x2A), (0xC8, 0x5A, 0x0E)
SAND, SAND_DARK = (0xEC, 0xE2, 0xC4), (0xB9, 0xAC, 0x86)
STONE, STONE_DARK = (0xF4, 0xF1, 0xEA), (0xA8, 0xA2, 0x96)
FLAG = (0xE5, 0x3B, 0x3B)
INK = (0x17, 0x1E, 0x3A)


def rounded_box(x, y, x0, y0, x1, y1, r):
    """Signed distance to a rounded rectangle (negative inside)."""
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2 - r, (y1 - y0) / 2 - r
    qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def board_cell(x, y):
    """The board seen from above at 45°: a diamond of 5×5 cells. Returns (row, col, edge) or None."""
    cx, cy, half = 0.5, 0.63, 0.33
    u = ((x - cx) + (y - cy) * 1.75) / half   # squashed for a little perspective
    v = (-(x - cx) + (y - cy) * 1.75) / half
    if abs(u) > 1 or abs(v) > 1:
        return None
    fu, fv = (u + 1) / 2 * 5, (v + 1) / 2 * 5
    row, col = min(int(fv), 4), min(int(fu), 4)
    edge = min(fu - int(fu), 1 - (fu - int(fu)), fv - int(fv), 1 - (fv - int(fv)))
    return row, col, edge


def owner(row, col):
    # Green holds the left, orange the right; the middle diagonal is still sand.
    d = col - row
    if d <= -1: return GREEN, GREEN_DARK
    if d >= 2: return ORANGE, ORANGE_DARK
    return SAND, SAND_DARK


def castle(x, y):
    """A keep with three merlons and a flag, standing on the middle of the board."""
    body = (0.395, 0.38, 0.605, 0.64)
    if body[0] <= x <= body[2] and body[1] <= y <= body[3]:
        if 0.47 <= x <= 0.53 and y >= 0.55:
            return INK  # the gate
        return STONE if x < 0.52 else STONE_DARK
    for m in (0.395, 0.47, 0.545):
        if m <= x <= m + 0.06 and 0.33 <= y <= 0.38:
            return STONE if x < 0.52 else STONE_DARK
    if 0.497 <= x <= 0.51 and 0.17 <= y <= 0.33:
        return INK  # the pole
    if 0.51 <= x <= 0.62 and 0.175 <= y <= 0.245 and (y - 0.21) ** 2 * 9 <= (0.62 - x) * 0.45:
        return FLAG
    return None


BALLS = [(0.25, 0.66, 0.07, GREEN, GREEN_DARK), (0.77, 0.70, 0.07, ORANGE, ORANGE_DARK)]


def colour(x, y):
    """RGBA of the icon at (x, y) in [0, 1]²."""
    d = rounded_box(x, y, 0.02, 0.02, 0.98, 0.98, 0.2)
    if d > 0:
        return (0, 0, 0, 0)
    t = y
    rgb = tuple(SKY_TOP[i] + (SKY_BOTTOM[i] - SKY_TOP[i]) * t for i in range(3))
    if d > -0.02:
        rgb = tuple(c * 0.8 for c in rgb)  # a darker rim
    cell = board_cell(x, y)
    if cell is not None:
        row, col, edge = cell
        face, line = owner(row, col)
        rgb = line if edge < 0.07 else face
    c = castle(x, y)
    if c is not None:
        rgb = c
    for bx, by, r, face, rim in BALLS:
        dd = math.hypot(x - bx, y - by)
        if dd <= r:
            rgb = rim if dd > r * 0.72 else face
            if math.hypot(x - (bx - r * 0.3), y - (by - r * 0.3)) < r * 0.25:
                rgb = (255, 255, 255)
    return (*rgb, 255)


def render(size):
    ss = 3 if size >= 256 else 4
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(ss):
                for sx in range(ss):
                    r, g, b, a = colour((px + (sx + 0.5) / ss) / size, (py + (sy + 0.5) / ss) / size)
                    acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
            alpha = acc[3] / (ss * ss)
            if acc[3] > 0:
                row += bytes((round(acc[0] / acc[3]), round(acc[1] / acc[3]), round(acc[2] / acc[3]), round(alpha)))
            else:
                row += b"\0\0\0\0"
        rows.append(bytes(row))
    return rows


def png(size, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\0" + r for r in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    """An .ico whose entries are PNGs (Windows Vista and later read them at every size)."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        dim = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return header + entries + blobs


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "assets", "icon")
    os.makedirs(out, exist_ok=True)
    pngs = {}
    for size in SIZES:
        pngs[size] = png(size, render(size))
        with open(os.path.join(out, f"velmora-{size}.png"), "wb") as f:
            f.write(pngs[size])
    with open(os.path.join(out, "velmora.ico"), "wb") as f:
        f.write(ico([(s, pngs[s]) for s in ICO_SIZES]))
    print(f"icon: {len(SIZES)} sizes and velmora.ico in {os.path.normpath(out)}")


if __name__ == "__main__":
    main()
