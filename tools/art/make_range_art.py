"""Draws the art of aiming a skill: the attack-range tile, the three target cursors and the
cancel area's icon.

The tile is white so that its animator tints it (red to attack, green to heal, faint while idle);
the cursors are drawn in their own colours, 100 pixels to a world unit like the board. Shapes are
drawn at twice the size and averaged down.

Standard library only. Run from the repository root: python3 tools/art/make_range_art.py
"""
import math
from pathlib import Path

from make_battle_art import CELL, downsample
from make_panel_art import INK, ellipse, line, polygon
from make_shared_icons import canvas, write_png

OUT = Path("assets/Battle")

GOLD = (255, 214, 107, 255)
WHITE = (250, 250, 244, 255)
CANCEL = (232, 86, 70, 255)


def range_tile():
    """A rounded square with a bright rim and a softer inside; white, for the animator to tint."""
    size = 2 * CELL
    img = canvas(size, size)
    c, half, corner = (size - 1) / 2, size / 2 - 10, 22
    for y in range(size):
        for x in range(size):
            # Depth inside the rounded square (negative outside), in pixels.
            qx, qy = abs(x - c) - (half - corner), abs(y - c) - (half - corner)
            depth = corner - math.hypot(max(qx, 0), max(qy, 0)) - min(max(qx, qy), 0)
            if depth < 0:
                continue
            img[y][x] = (255, 255, 255, 235) if depth < 9 else (255, 255, 255, 140)
    return downsample(img)


def ring(img, cx, cy, r, width, colour):
    for y in range(int(cy - r) - 1, int(cy + r) + 2):
        for x in range(int(cx - r) - 1, int(cx + r) + 2):
            if 0 <= x < len(img[0]) and 0 <= y < len(img) and r - width <= math.hypot(x - cx, y - cy) <= r:
                img[y][x] = colour


def cursor_area():
    """UI_Cursor01: a crosshair ring over the centre of a blast or a chain."""
    size = 2 * CELL
    img = canvas(size, size)
    c = size / 2
    ring(img, c, c, 74, 14, INK)
    ring(img, c, c, 70, 6, GOLD)
    for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
        line(img, c + dx * 52, c + dy * 52, c + dx * 92, c + dy * 92, 14, INK)
        line(img, c + dx * 54, c + dy * 54, c + dx * 90, c + dy * 90, 6, GOLD)
    ellipse(img, c, c, 9, 9, INK)
    ellipse(img, c, c, 5, 5, GOLD)
    return downsample(img)


def cursor_chain():
    """UI_Cursor03: two linked rings, the start of a drawn path."""
    size = 2 * CELL
    img = canvas(size, size)
    for cx in (size * 0.38, size * 0.62):
        ring(img, cx, size / 2, 40, 16, INK)
        ring(img, cx, size / 2, 36, 8, GOLD)
    return downsample(img)


def cursor_default():
    """UI_Cursor04: a chevron pointing down at the target, above its head."""
    size = 2 * CELL
    img = canvas(size, size)
    c = size / 2
    outer = [(c - 46, 18), (c + 46, 18), (c, 78)]
    inner = [(c - 30, 27), (c + 30, 27), (c, 66)]
    polygon(img, outer, INK)
    polygon(img, inner, GOLD)
    return downsample(img)


def cancel_icon():
    """The cancel area's sign: a white cross in a red ring."""
    size = 128
    img = canvas(size, size)
    c = size / 2
    ellipse(img, c, c, 60, 60, INK)
    ellipse(img, c, c, 54, 54, CANCEL)
    ellipse(img, c, c, 44, 44, (120, 30, 26, 255))
    for sx in (1, -1):
        line(img, c - 24 * sx, c - 24, c + 24 * sx, c + 24, 14, WHITE)
    return downsample(img)


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    write_png(OUT / "Battle_RangeTile.png", CELL, CELL, range_tile())
    write_png(OUT / "Battle_Cursor01.png", CELL, CELL, cursor_area())
    write_png(OUT / "Battle_Cursor03.png", CELL, CELL, cursor_chain())
    write_png(OUT / "Battle_Cursor04.png", CELL, CELL, cursor_default())
    write_png(OUT / "Battle_CancelIcon.png", 64, 64, cancel_icon())


if __name__ == "__main__":
    main()
