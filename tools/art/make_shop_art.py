"""Draws the art of the camp's supplies and gear screens: the reserve lock of an item row (locked and
open), the tick of a ticked row, the sutler's wagon over the wares, and the parchment page the
company's books are read on.

Standard library only. Run from the repository root: python3 tools/art/make_shop_art.py
"""
import math
import random
from pathlib import Path

from make_panel_art import ellipse, line, polygon, rect
from make_shared_icons import canvas, write_png

SHOP = Path("assets/Camp/Shop")

AMBER, AMBER_DARK = (224, 168, 90, 255), (150, 104, 46, 255)
GREY, GREY_DARK = (150, 156, 168, 255), (90, 96, 108, 255)
WOOD, WOOD_DARK, CANVAS_TOP, WHEEL = (120, 84, 52, 255), (80, 56, 36, 255), (210, 196, 160, 255), (60, 44, 30, 255)


def lock(img, n, body, shackle, open_):
    """A padlock: a rounded shackle over a square body with a keyhole; an open one lifts its shackle."""
    c = n / 2 - 0.5
    lift = n * 0.12 if open_ else 0
    for a in range(180, 361, 4):
        r = math.radians(a)
        x = c + n * 0.2 * math.cos(r)
        y = n * 0.42 - lift + n * 0.26 * math.sin(r)
        ellipse(img, x, y, 1.6, 1.6, shackle)
    line(img, c - n * 0.2, n * 0.42 - lift, c - n * 0.2, n * 0.5, 3, shackle)
    if not open_:
        line(img, c + n * 0.2, n * 0.42, c + n * 0.2, n * 0.5, 3, shackle)
    rect(img, int(n * 0.2), int(n * 0.46), int(n * 0.8), int(n * 0.9), body)
    ellipse(img, c, n * 0.64, n * 0.07, n * 0.07, (28, 30, 38, 255))
    rect(img, int(c - 1), int(n * 0.66), int(c + 2), int(n * 0.8), (28, 30, 38, 255))


def lock_closed(img, n):
    lock(img, n, AMBER, AMBER_DARK, False)


def lock_open(img, n):
    lock(img, n, GREY_DARK, GREY, True)


def tick(img, n):
    """A tick in amber."""
    line(img, n * 0.18, n * 0.52, n * 0.42, n * 0.76, 4, AMBER)
    line(img, n * 0.42, n * 0.76, n * 0.84, n * 0.24, 4, AMBER)


def wagon(img, n):
    """The sutler's covered wagon: a canvas hood on a wooden bed, two spoked wheels."""
    polygon(img, [(n * 0.14, n * 0.52), (n * 0.2, n * 0.22), (n * 0.5, n * 0.12), (n * 0.8, n * 0.22),
                  (n * 0.86, n * 0.52)], CANVAS_TOP)
    for x in (0.32, 0.5, 0.68):
        line(img, n * x, n * 0.16, n * x, n * 0.52, 1, (170, 156, 120, 255))
    rect(img, int(n * 0.08), int(n * 0.52), int(n * 0.92), int(n * 0.64), WOOD)
    rect(img, int(n * 0.08), int(n * 0.62), int(n * 0.92), int(n * 0.66), WOOD_DARK)
    for cx in (0.28, 0.72):
        ellipse(img, n * cx, n * 0.76, n * 0.13, n * 0.13, WHEEL)
        ellipse(img, n * cx, n * 0.76, n * 0.09, n * 0.09, (0, 0, 0, 0))
        for a in range(0, 180, 45):
            r = math.radians(a)
            dx, dy = n * 0.1 * math.cos(r), n * 0.1 * math.sin(r)
            line(img, n * cx - dx, n * 0.76 - dy, n * cx + dx, n * 0.76 + dy, 1, WHEEL)
    line(img, n * 0.92, n * 0.58, n * 0.99, n * 0.7, 2, WOOD_DARK)


def parchment(width, height):
    """A sheet of old parchment: warm, mottled, darker towards its ragged edges."""
    rng = random.Random(39)
    img = canvas(width, height)
    blots = [(rng.uniform(0, width), rng.uniform(0, height), rng.uniform(20, 70)) for _ in range(40)]
    for y in range(height):
        for x in range(width):
            edge = min(x, y, width - 1 - x, height - 1 - y)
            rag = 3 + 3 * math.sin(x * 0.21 + y * 0.17) + 2 * math.sin(x * 0.05 - y * 0.09)
            if edge < rag:
                continue
            shade = min(1.0, (edge - rag) / 40.0)
            tone = 0.0
            for bx, by, br in blots:
                d = ((x - bx) ** 2 + (y - by) ** 2) / (br * br)
                if d < 1:
                    tone += 0.05 * (1 - d)
            grain = ((x * 7 + y * 13) % 11) / 220.0
            k = 0.72 + 0.28 * shade - tone - grain
            img[y][x] = (int(232 * k), int(214 * k), int(172 * k), 255)
    return img


def icon(size, paint):
    img = canvas(size, size)
    paint(img, size)
    return img


def main():
    SHOP.mkdir(parents=True, exist_ok=True)
    for name, size, paint in (("Icon_Lock", 28, lock_closed), ("Icon_LockOpen", 28, lock_open),
                              ("Icon_Tick", 28, tick), ("Icon_Wagon", 48, wagon)):
        write_png(SHOP / f"{name}.png", size, size, icon(size, paint))
    write_png(SHOP / "Book_Parchment.png", 600, 400, parchment(600, 400))


if __name__ == "__main__":
    main()
