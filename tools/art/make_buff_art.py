"""Draws the icons of effects over rounds shown on units (a stat raised, a stat lowered, burning,
bleeding, poison) and the marks of field objects on the board (the frame of a selected field
object and the press mark offered while a unit stands on one).

Sprites are 100 pixels to a world unit, as the board's: an effect icon is drawn at 28 pixels and
shown a little smaller, so four fit in a row along the top of a unit's cell. Shapes are drawn at twice the size and averaged down.

Standard library only. Run from the repository root: python3 tools/art/make_buff_art.py
"""
from pathlib import Path

from make_battle_art import downsample
from make_panel_art import ellipse, line, outline, polygon, rect
from make_shared_icons import canvas, write_png

OUT = Path("assets/Battle")
ICON = 56  # drawn at twice the 28-pixel icon

BADGE = (24, 26, 32, 235)
GOLD = (240, 200, 90, 255)


def badge(rim):
    """A dark round badge with a coloured rim, so the sign reads on any ground."""
    img = canvas(ICON, ICON)
    c = ICON / 2
    ellipse(img, c, c, c - 1, c - 1, rim)
    ellipse(img, c, c, c - 6, c - 6, BADGE)
    return img


def arrow(img, up, colour):
    c = ICON / 2
    tip, base = (10, 34) if up else (46, 22)
    polygon(img, [(c - 14, base), (c, tip), (c + 14, base)], colour)
    y0, y1 = (34, 46) if up else (10, 22)
    rect(img, int(c - 5), y0, int(c + 5), y1 + 1, colour)


def buff_up():
    img = badge((90, 200, 110, 255))
    arrow(img, True, (140, 240, 150, 255))
    return img


def buff_down():
    img = badge((210, 80, 70, 255))
    arrow(img, False, (255, 130, 110, 255))
    return img


def burn():
    img = badge((240, 140, 50, 255))
    polygon(img, [(16, 44), (20, 24), (27, 32), (29, 12), (36, 26), (40, 20), (41, 44)], (255, 150, 50, 255))
    polygon(img, [(22, 44), (26, 32), (29, 36), (31, 26), (35, 44)], (255, 230, 120, 255))
    return img


def bleed():
    img = badge((200, 50, 60, 255))
    polygon(img, [(28, 10), (19, 30), (37, 30)], (230, 40, 50, 255))
    ellipse(img, 28, 34, 10, 10, (230, 40, 50, 255))
    ellipse(img, 24, 32, 3, 4, (255, 160, 160, 255))
    return img


def poison():
    img = badge((130, 190, 70, 255))
    for cx, cy, r in ((22, 36, 8), (35, 30, 6), (27, 20, 4)):
        ellipse(img, cx, cy, r, r, (170, 230, 90, 255))
        ellipse(img, cx - r / 3, cy - r / 3, r / 3, r / 3, (230, 255, 190, 255))
    return img


def selected_frame():
    """Gold corners around a whole cell: the field object the player has selected."""
    size = 200
    img = canvas(size, size)
    arm, width, inset = 50, 10, 8
    for x0, y0, dx, dy in ((inset, inset, 1, 1), (size - inset, inset, -1, 1),
                           (inset, size - inset, 1, -1), (size - inset, size - inset, -1, -1)):
        line(img, x0, y0, x0 + dx * arm, y0, width, GOLD)
        line(img, x0, y0, x0, y0 + dy * arm, width, GOLD)
    return img


def press_mark():
    """A gold ring with a chevron pointing at the object: press here to use it."""
    size = 88
    img = canvas(size, size)
    c = size / 2
    ellipse(img, c, c, c - 4, c - 4, GOLD)
    ellipse(img, c, c, c - 12, c - 12, BADGE)
    polygon(img, [(c - 18, c - 8), (c + 18, c - 8), (c, c + 14)], GOLD)
    outline(img, thickness=2)
    return img


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    for name, draw in (("Up", buff_up), ("Down", buff_down), ("Burn", burn), ("Bleed", bleed), ("Poison", poison)):
        write_png(OUT / f"Effect_Buff{name}.png", ICON // 2, ICON // 2, downsample(outline(draw(), thickness=1)))
    write_png(OUT / "Field_Selected.png", 100, 100, downsample(selected_frame()))
    write_png(OUT / "Field_Press.png", 44, 44, downsample(press_mark()))


if __name__ == "__main__":
    main()
