"""Draws the art the stage files place on the board: the field objects (caltrops, bog gas vent,
supply crate, watchfire brazier, bundle of reeds), the stones a stage's script sets down (a heap
of rubble, a fallen parapet block) and the marks shown on units (the change effect of each side
and the rage mark of AI-played units).

Sprites are 100 pixels to a world unit, as the board's: a field object fills most of its cell.
Shapes are drawn at twice the size and averaged down.

Standard library only. Run from the repository root: python3 tools/art/make_stage_art.py
"""
import math
from pathlib import Path

from make_battle_art import downsample
from make_panel_art import ellipse, line, outline, polygon, rect, shade
from make_shared_icons import canvas, write_png

OUT = Path("assets/Battle")
SIZE = 200  # drawn at twice the 100-pixel cell

IRON = (92, 96, 104, 255)
WOOD = (124, 88, 54, 255)
EMBER = (255, 150, 50, 255)


def caltrops():
    img = canvas(SIZE, SIZE)
    spots = [(60, 70), (130, 60), (100, 110), (55, 140), (145, 135), (95, 165)]
    for cx, cy in spots:
        for angle in (0, 60, 120):
            a = math.radians(angle)
            dx, dy = 22 * math.cos(a), 22 * math.sin(a)
            line(img, cx - dx, cy - dy, cx + dx, cy + dy, 7, IRON)
        ellipse(img, cx, cy, 6, 6, shade(IRON, 1.4))
    outline(img, thickness=3)
    return img


def bog_gas():
    img = canvas(SIZE, SIZE)
    ellipse(img, 100, 120, 80, 50, (58, 74, 50, 255))
    ellipse(img, 100, 122, 60, 36, (40, 54, 36, 255))
    for i, (cx, cy, r) in enumerate([(90, 90, 26), (118, 70, 20), (100, 46, 16), (74, 60, 12)]):
        ellipse(img, cx, cy, r, r, (190, 214, 110, 150 - 20 * i))
    outline(img, thickness=3)
    return img


def supply_crate():
    img = canvas(SIZE, SIZE)
    rect(img, 40, 60, 160, 170, WOOD)
    for y in (60, 96, 132):
        rect(img, 40, y, 160, y + 6, shade(WOOD, 0.7))
    line(img, 46, 66, 154, 164, 10, shade(WOOD, 0.8))
    rect(img, 86, 44, 114, 62, (200, 190, 160, 255))  # a tied bundle on the lid
    outline(img, thickness=3)
    return img


def watchfire():
    img = canvas(SIZE, SIZE)
    polygon(img, [(50, 170), (150, 170), (130, 120), (70, 120)], (120, 118, 112, 255))
    rect(img, 62, 110, 138, 124, IRON)
    polygon(img, [(70, 112), (100, 30), (130, 112)], EMBER)
    polygon(img, [(84, 112), (100, 62), (116, 112)], (255, 226, 120, 255))
    outline(img, thickness=3)
    return img


def reeds():
    img = canvas(SIZE, SIZE)
    for i in range(9):
        x = 64 + i * 9
        line(img, x, 170, x + (i - 4) * 6, 40 + abs(i - 4) * 8, 6, (176, 160, 96, 255))
    rect(img, 58, 118, 146, 130, (120, 84, 48, 255))  # the tie
    outline(img, thickness=3)
    return img


STONE = (128, 124, 118, 255)


def rubble():
    """A heap of broken masonry that blocks its cell."""
    img = canvas(SIZE, SIZE)
    for cx, cy, rx, ry, k in ((70, 140, 40, 30, 0.8), (130, 136, 44, 32, 0.9), (100, 104, 46, 36, 1.0),
                              (66, 92, 26, 22, 1.1), (140, 88, 24, 20, 0.85)):
        ellipse(img, cx, cy, rx, ry, shade(STONE, k))
    for x0, y0, x1, y1 in ((78, 96, 110, 120), (120, 126, 150, 142)):
        line(img, x0, y0, x1, y1, 4, shade(STONE, 0.55))
    outline(img, thickness=3)
    return img


def parapet():
    """A squared block fallen from the tower's crown, seen from above and in front, moss on its top."""
    img = canvas(SIZE, SIZE)
    polygon(img, [(40, 96), (130, 96), (130, 168), (40, 168)], shade(STONE, 0.9))     # front
    polygon(img, [(130, 96), (164, 70), (164, 142), (130, 168)], shade(STONE, 0.65))  # side
    polygon(img, [(40, 96), (74, 70), (164, 70), (130, 96)], (104, 136, 80, 255))     # mossy top
    line(img, 40, 132, 130, 132, 4, shade(STONE, 0.6))
    line(img, 86, 96, 86, 132, 4, shade(STONE, 0.6))
    line(img, 64, 132, 64, 168, 4, shade(STONE, 0.6))
    line(img, 108, 132, 108, 168, 4, shade(STONE, 0.6))
    outline(img, thickness=3)
    return img


def change_mark(colour):
    """Rising arrows inside a ring: a unit's stats were changed."""
    img = canvas(SIZE, SIZE)
    for r, alpha in ((90, 90), (84, 0)):
        ellipse(img, 100, 100, r, r, colour[:3] + (alpha,))
    for cx in (66, 100, 134):
        polygon(img, [(cx - 18, 110), (cx, 70), (cx + 18, 110)], colour)
        rect(img, cx - 6, 108, cx + 6, 140, colour)
    outline(img, thickness=3)
    return img


def rage_mark():
    """A red flame over the unit: it is played by the AI in a style of its own."""
    img = canvas(SIZE // 2, SIZE // 2)
    polygon(img, [(20, 90), (50, 8), (80, 90)], (210, 40, 36, 255))
    polygon(img, [(34, 90), (50, 40), (66, 90)], (255, 170, 80, 255))
    outline(img, thickness=3)
    return img


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    for name, draw in (("Trap_Caltrops", caltrops), ("Trap_BogGas", bog_gas), ("Pickup_SupplyCrate", supply_crate),
                       ("Brazier_Watchfire", watchfire), ("Bundle_Reeds", reeds), ("Stone_Rubble", rubble),
                       ("Stone_Parapet", parapet)):
        write_png(OUT / f"Field_{name}.png", SIZE // 2, SIZE // 2, downsample(draw()))
    write_png(OUT / "Effect_PlayerPropertyUp.png", SIZE // 2, SIZE // 2, downsample(change_mark((120, 200, 255, 255))))
    write_png(OUT / "Effect_EnemyPropertyUp.png", SIZE // 2, SIZE // 2, downsample(change_mark((255, 140, 120, 255))))
    write_png(OUT / "Effect_EnemyRage.png", SIZE // 4, SIZE // 4, downsample(rage_mark()))


if __name__ == "__main__":
    main()
