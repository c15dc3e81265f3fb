"""Draws the art of moving and flanking on the board: the focus marker under a dragged unit, the
flank arrow shown on a flanked opponent, and the burst of a flank attack.

Cells are 100 pixels to a world unit. The arrow is drawn pointing down; its four templates turn
it to point from each side of the opponent into it. Shapes are drawn at twice the size and
averaged down.

Standard library only. Run from the repository root: python3 tools/art/make_flank_art.py
"""
import math
from pathlib import Path

from make_battle_art import CELL, downsample
from make_panel_art import INK, line, polygon
from make_shared_icons import canvas, write_png

OUT = Path("assets/Battle")

FOCUS = (120, 226, 255, 255)
FOCUS_GLOW = (120, 226, 255, 70)
ARROW = (255, 178, 64, 255)
ARROW_LIGHT = (255, 226, 150, 255)
BURST = (255, 236, 170, 255)
BURST_EDGE = (255, 140, 60, 255)


def focus_marker():
    """LoadBar02: four bright corner brackets round the cell and a faint glow inside it."""
    size = 2 * CELL
    img = canvas(size, size)
    inset, arm, width = 10, 54, 12
    for y in range(inset + width, size - inset - width):
        for x in range(inset + width, size - inset - width):
            img[y][x] = FOCUS_GLOW
    for sx, sy in ((0, 0), (1, 0), (0, 1), (1, 1)):
        x0 = inset if sx == 0 else size - inset
        y0 = inset if sy == 0 else size - inset
        dx = 1 if sx == 0 else -1
        dy = 1 if sy == 0 else -1
        line(img, x0, y0, x0 + dx * arm, y0, width + 6, INK)
        line(img, x0, y0, x0, y0 + dy * arm, width + 6, INK)
        line(img, x0, y0, x0 + dx * arm, y0, width, FOCUS)
        line(img, x0, y0, x0, y0 + dy * arm, width, FOCUS)
    return downsample(img)


def flank_arrow():
    """UI_ABAttack_*: a broad chevron arrow pointing down, inked, orange with a light edge."""
    size = 2 * CELL
    img = canvas(size, size)
    c = size / 2
    outer = [(c - 34, 20), (c + 34, 20), (c + 34, 92), (c + 70, 92), (c, 180), (c - 70, 92), (c - 34, 92)]
    inner = [(c - 24, 30), (c + 24, 30), (c + 24, 102), (c + 48, 102), (c, 164), (c - 48, 102), (c - 24, 102)]
    polygon(img, outer, INK)
    polygon(img, inner, ARROW)
    line(img, c - 16, 38, c - 16, 104, 6, ARROW_LIGHT)
    return downsample(img)


def flank_burst():
    """EF_FlankAttack: a spiked burst with two crossed strokes, pale at the heart, orange at the rim."""
    size = 4 * CELL // 2 * 2
    img = canvas(size, size)
    c = size / 2
    points = []
    spikes = 12
    for i in range(2 * spikes):
        a = math.pi * i / spikes
        r = 96 if i % 2 == 0 else 52
        points.append((c + r * math.cos(a), c + r * math.sin(a)))
    polygon(img, points, INK)
    inner = [(c + (x - c) * 0.84, c + (y - c) * 0.84) for x, y in points]
    polygon(img, inner, BURST_EDGE)
    heart = [(c + (x - c) * 0.6, c + (y - c) * 0.6) for x, y in points]
    polygon(img, heart, BURST)
    for sx in (1, -1):
        line(img, c - 70 * sx, c - 70, c + 70 * sx, c + 70, 22, INK)
        line(img, c - 66 * sx, c - 66, c + 66 * sx, c + 66, 10, (255, 255, 250, 255))
    return downsample(img)


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    write_png(OUT / "Battle_FocusMarker.png", CELL, CELL, focus_marker())
    write_png(OUT / "Battle_FlankArrow.png", CELL, CELL, flank_arrow())
    burst = flank_burst()
    write_png(OUT / "Battle_FlankBurst.png", len(burst[0]), len(burst), burst)


if __name__ == "__main__":
    main()
