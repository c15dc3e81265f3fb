"""Draws the gallery unit's sprite sheet: four idle frames of a soldier, its tabard on a row of its
own (white, so each unit template tints it), and slices for the shadow, a shield and a plume.

Standard library only. Run from the repository root: python3 tools/art/make_gallery_units.py
The cut (80 px cells, rows "Idle" and "Tabard", the slices) is in assets/Gallery/Gallery_UnitSheet.asset.xml.
"""
from pathlib import Path

from make_shared_icons import canvas, write_png

OUT = Path("assets/Gallery/Gallery_UnitFrames.png")
CELL = 80
WIDTH, HEIGHT = 4 * CELL, 2 * CELL + 32

INK = (24, 26, 32, 255)
STEEL = (170, 178, 192, 255)
STEEL_DARK = (112, 120, 136, 255)
STEEL_LIGHT = (214, 220, 230, 255)
SKIN = (236, 196, 160, 255)
BOOT = (64, 50, 40, 255)
CLOTH = (255, 255, 255, 255)
CLOTH_SHADE = (206, 206, 206, 255)
WOOD = (128, 88, 52, 255)
PLUME = (200, 44, 52, 255)

# How far the upper body sinks in each idle frame (pixels), and the frame that blinks.
BOB = (0, 1, 2, 1)
BLINK = 3


def rect(img, x0, y0, x1, y1, colour):
    for y in range(max(0, y0), min(len(img), y1)):
        for x in range(max(0, x0), min(len(img[0]), x1)):
            img[y][x] = colour


def ellipse(img, cx, cy, rx, ry, colour):
    for y in range(int(cy - ry) - 1, int(cy + ry) + 2):
        for x in range(int(cx - rx) - 1, int(cx + rx) + 2):
            if 0 <= y < len(img) and 0 <= x < len(img[0]) and ((x + 0.5 - cx) / rx) ** 2 + ((y + 0.5 - cy) / ry) ** 2 <= 1:
                img[y][x] = colour


def outlined_rect(img, x0, y0, x1, y1, fill):
    rect(img, x0 - 1, y0 - 1, x1 + 1, y1 + 1, INK)
    rect(img, x0, y0, x1, y1, fill)


def soldier(img, ox, oy, bob, blink):
    """One idle frame in the cell at (ox, oy): legs stay, the rest sinks by bob pixels."""
    # Legs and boots.
    outlined_rect(img, ox + 31, oy + 58, ox + 38, oy + 70, STEEL_DARK)
    outlined_rect(img, ox + 42, oy + 58, ox + 49, oy + 70, STEEL_DARK)
    rect(img, ox + 30, oy + 68, ox + 39, oy + 73, BOOT)
    rect(img, ox + 41, oy + 68, ox + 50, oy + 73, BOOT)
    y = oy + bob
    # Arms, then the breastplate between them.
    outlined_rect(img, ox + 21, y + 38, ox + 27, y + 56, STEEL)
    outlined_rect(img, ox + 53, y + 38, ox + 59, y + 56, STEEL)
    ellipse(img, ox + 24, y + 58, 4, 4, SKIN)
    ellipse(img, ox + 56, y + 58, 4, 4, SKIN)
    outlined_rect(img, ox + 27, y + 36, ox + 53, y + 60, STEEL)
    rect(img, ox + 28, y + 37, ox + 52, y + 40, STEEL_LIGHT)
    # Head and helmet.
    ellipse(img, ox + 40, y + 26, 13, 13, INK)
    ellipse(img, ox + 40, y + 26, 12, 12, SKIN)
    for x in range(ox + 27, ox + 54):
        for yy in range(y + 12, y + 24):
            if ((x + 0.5 - (ox + 40)) / 13.5) ** 2 + ((yy + 0.5 - (y + 24)) / 12) ** 2 <= 1:
                img[yy][x] = INK if yy == y + 12 or x in (ox + 27, ox + 53) else STEEL
    rect(img, ox + 26, y + 22, ox + 55, y + 25, STEEL_DARK)
    rect(img, ox + 38, y + 10, ox + 42, y + 14, STEEL_DARK)
    # Eyes: open, or shut for a blink.
    if blink:
        rect(img, ox + 34, y + 30, ox + 38, y + 31, INK)
        rect(img, ox + 43, y + 30, ox + 47, y + 31, INK)
    else:
        rect(img, ox + 35, y + 28, ox + 37, y + 32, INK)
        rect(img, ox + 44, y + 28, ox + 46, y + 32, INK)
    rect(img, ox + 38, y + 35, ox + 43, y + 36, (180, 120, 110, 255))


def tabard(img, ox, oy, bob):
    """The cloth over the breastplate: white with grey folds, so a tint colours it."""
    y = oy + bob
    outlined_rect(img, ox + 31, y + 40, ox + 49, y + 64, CLOTH)
    rect(img, ox + 31, y + 40, ox + 49, y + 43, CLOTH_SHADE)
    rect(img, ox + 39, y + 46, ox + 41, y + 64, CLOTH_SHADE)
    rect(img, ox + 31, y + 61, ox + 49, y + 64, CLOTH_SHADE)


def shield(img, ox, oy):
    """A kite shield, 28 x 32."""
    for y in range(32):
        half = 13 if y < 18 else max(1, 13 - (y - 18))
        for x in range(14 - half, 14 + half):
            edge = x in (14 - half, 14 + half - 1) or y in (0, 31)
            img[oy + y][ox + x] = INK if edge else (STEEL if y < 4 or abs(x - 13.5) > half - 4 else WOOD)


def plume(img, ox, oy):
    """A feather plume, 16 x 24, standing on the helmet."""
    for y in range(24):
        # Wide and round at the top, narrowing to the quill at the bottom.
        half = min(7, 3 + y) if y < 6 else max(1, 7 - (y - 6) // 3)
        for x in range(8 - half, 8 + half):
            img[oy + y][ox + x] = INK if x in (8 - half, 8 + half - 1) else PLUME


def main():
    img = canvas(WIDTH, HEIGHT)
    for i, bob in enumerate(BOB):
        soldier(img, i * CELL, 0, bob, i == BLINK)
        tabard(img, i * CELL, CELL, bob)
    ellipse(img, 32, 2 * CELL + 10, 28, 8, (0, 0, 0, 110))
    shield(img, 64, 2 * CELL)
    plume(img, 96, 2 * CELL)
    OUT.parent.mkdir(parents=True, exist_ok=True)
    write_png(OUT, WIDTH, HEIGHT, img)


if __name__ == "__main__":
    main()
