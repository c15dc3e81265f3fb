"""Draws the shared item and number art (blank item image, money icon, rank icons, number strips) as PNGs.

Standard library only. Run from the repository root: python3 tools/art/make_shared_icons.py
"""
import struct
import zlib
from pathlib import Path

OUT = Path("assets/UI")

# 5x7 glyphs, one string per row, "#" is ink.
GLYPHS = {
    "0": [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
    "1": ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
    "2": [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
    "3": ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
    "4": ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
    "5": ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
    "6": [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
    "7": ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
    "8": [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
    "9": [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
    "A": [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
    "B": ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
    "C": [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
    "D": ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
    "S": [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
}

RANKS = {"D": (120, 160, 120), "C": (90, 150, 210), "B": (150, 110, 210), "A": (230, 170, 60), "S": (230, 90, 60), "SS": (240, 60, 120)}
NUMBERS = {"Gray": (190, 190, 190), "Green": (90, 210, 110), "Red": (230, 80, 80)}


def write_png(path, width, height, pixels):
    """pixels: rows of (r, g, b, a) tuples."""
    raw = b"".join(b"\x00" + b"".join(bytes(p) for p in row) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    path.write_bytes(png)


def canvas(width, height, colour=(0, 0, 0, 0)):
    return [[colour] * width for _ in range(height)]


def frame(img, colour, inset=0, thickness=2):
    h, w = len(img), len(img[0])
    for y in range(inset, h - inset):
        for x in range(inset, w - inset):
            if min(x - inset, y - inset, w - 1 - inset - x, h - 1 - inset - y) < thickness:
                img[y][x] = colour


def text(img, chars, colour, scale, top, left):
    for i, ch in enumerate(chars):
        for gy, row in enumerate(GLYPHS[ch]):
            for gx, cell in enumerate(row):
                if cell != "#":
                    continue
                for dy in range(scale):
                    for dx in range(scale):
                        img[top + gy * scale + dy][left + (i * 6 + gx) * scale + dx] = colour


def coin(size):
    """A stack of three gold coins seen from the front, the top one struck with a thorn."""
    img = canvas(size, size)
    rim, face, shade, mark = (120, 80, 20, 255), (236, 188, 72, 255), (196, 140, 40, 255), (150, 96, 24, 255)
    for cx, cy, r in ((22, 40, 15), (42, 42, 15), (32, 28, 19)):
        for y in range(size):
            for x in range(size):
                d = ((x - cx) ** 2 + (y - cy) ** 2) ** 0.5
                if d <= r:
                    img[y][x] = rim if d > r - 2.5 else (shade if x - cx + y - cy > r * 0.6 else face)
    for y in range(18, 39):
        img[y][31] = img[y][32] = mark
    for i in range(5):
        img[22 + i * 3][29 - (i % 2) * 2] = img[22 + i * 3][34 + (i % 2) * 2] = mark
    return img


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    blank = canvas(64, 64, (40, 40, 48, 160))
    frame(blank, (110, 110, 120, 255), thickness=3)
    write_png(OUT / "Icon_Blank_Image_S001.png", 64, 64, blank)
    # The money row of the result screen.
    write_png(OUT / "Icon_Item_Image_S003.png", 64, 64, coin(64))

    for rank, rgb in RANKS.items():
        img = canvas(32, 32, (20, 20, 24, 200))
        frame(img, rgb + (255,))
        scale = 3 if len(rank) == 1 else 2
        width = (len(rank) * 6 - 1) * scale
        text(img, rank, rgb + (255,), scale, (32 - 7 * scale) // 2, (32 - width) // 2)
        write_png(OUT / f"Icon_Ranks_Image_{rank}.png", 32, 32, img)

    # Number fonts: the digits 0 to 9 side by side, 12 x 16 pixels a cell.
    for name, rgb in NUMBERS.items():
        img = canvas(120, 16)
        for d in range(10):
            text(img, str(d), rgb + (255,), 2, 1, d * 12 + 1)
        write_png(OUT / f"Yot_Number{name}.png", 120, 16, img)


if __name__ == "__main__":
    main()
