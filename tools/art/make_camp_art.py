"""Draws the camp's art: Thornlight Camp at night in its abandoned sheepfold (the backdrop: a dry
stone fold, the company's tents and banner, the fire they sit around, birch woods and the Greywall
behind), the coin of the funds line, the mission card's emblem and the role tabs' three marks.

The right half of the backdrop is kept calm and dark: the mission board sits over it.

Standard library only. Run from the repository root: python3 tools/art/make_camp_art.py
"""
import math
from pathlib import Path

from make_panel_art import ellipse, line, polygon, rect
from make_shared_icons import canvas, write_png
from make_talk_backdrops import glow, land, opaque, paint_sky, peaks, spires, stars
from make_title_art import H, W, mix, ridge, sequence

CAMP = Path("assets/Camp")

SKY = ((9, 12, 26), (22, 28, 52), (44, 46, 74))
RANGE, HILLS, WOODS, FIELD, FIELD_NEAR = (28, 32, 56), (22, 26, 44), (15, 19, 30), (24, 28, 38), (16, 19, 27)
STONE, STONE_DARK, STONE_LIT = (58, 58, 66), (38, 38, 46), (120, 92, 74)
CANVAS, CANVAS_DARK, CANVAS_LIT = (96, 92, 80), (62, 60, 54), (178, 140, 96)
FIRE, FIRE_CORE, EMBER = (214, 104, 48), (246, 196, 110), (160, 70, 40)
LOG, POLE = (52, 36, 26), (70, 52, 36)
BANNER, THORN = (46, 92, 60), (226, 222, 204)


def fold_wall(img, cx, cy, rx, ry, seeds):
    """The sheepfold: a low ring of dry stone, the near side drawn in front, with a gap for the gate."""
    for i in range(0, 360, 3):
        a = math.radians(i)
        if 80 < i < 100:  # the gate, facing the viewer
            continue
        x, y = cx + rx * math.cos(a), cy + ry * math.sin(a)
        size = 9 + next(seeds) % 6
        near = math.sin(a) > 0
        colour = mix(STONE_DARK, STONE, 0.3 + 0.7 * max(0.0, math.sin(a))) if near else STONE_DARK
        rect(img, int(x - size), int(y - size * 0.9), int(x + size), int(y + 2), opaque(colour))
        rect(img, int(x - size + 2), int(y - size * 0.9), int(x + size - 2), int(y - size * 0.9) + 2,
             opaque(mix(colour, (150, 150, 160), 0.25)))


def tent(img, cx, ground, width, height, lit):
    """An A-frame tent seen from the front, its door flap open; lit from inside when asked."""
    left, right, top = cx - width / 2, cx + width / 2, ground - height
    polygon(img, [(left, ground), (cx, top), (right, ground)], opaque(CANVAS))
    polygon(img, [(cx, top), (right, ground), (right - width * 0.18, ground)], opaque(CANVAS_DARK))
    door = CANVAS_LIT if lit else (28, 26, 24)
    polygon(img, [(cx - width * 0.16, ground), (cx, top + height * 0.35), (cx + width * 0.16, ground)], opaque(door))
    line(img, cx, top - 6, cx, ground, 2, opaque(POLE))


def fire(img, cx, cy):
    """The camp fire: a wide warm glow on the ground, crossed logs, flames and a few sparks."""
    glow(img, cx, cy - 10, 240, FIRE, rings=16, strength=0.028)
    glow(img, cx, cy - 12, 80, FIRE_CORE, rings=8, strength=0.05)
    # The ring of stones round the fire.
    for i in range(0, 360, 30):
        a = math.radians(i)
        ellipse(img, cx + 34 * math.cos(a), cy + 10 * math.sin(a) + 4, 7, 4, opaque(STONE_LIT))
    line(img, cx - 30, cy + 6, cx + 24, cy - 6, 7, opaque(LOG))
    line(img, cx - 24, cy - 6, cx + 30, cy + 6, 7, opaque(LOG))
    for dx, h, w in ((-14, 40, 10), (2, 58, 13), (16, 36, 9)):
        polygon(img, [(cx + dx - w, cy), (cx + dx, cy - h), (cx + dx + w, cy)], opaque(FIRE))
    for dx, h, w in ((-4, 30, 6), (8, 22, 5)):
        polygon(img, [(cx + dx - w, cy - 2), (cx + dx, cy - h), (cx + dx + w, cy - 2)], opaque(FIRE_CORE))
    for sx, sy in ((-20, -84), (12, -102), (28, -74), (-6, -126), (20, -140)):
        rect(img, cx + sx, cy + sy, cx + sx + 2, cy + sy + 2, opaque(FIRE_CORE))


def banner(img, x, ground):
    """The company's banner on its pole: green cloth with a white thorn branch, a little wind-blown."""
    line(img, x, ground - 190, x, ground, 4, opaque(POLE))
    top, bottom = ground - 184, ground - 110
    polygon(img, [(x + 2, top), (x + 74, top + 6), (x + 70, bottom + 8), (x + 38, bottom - 2), (x + 2, bottom)],
            opaque(BANNER))
    # The thorn: a stem with three pairs of short spines.
    line(img, x + 14, bottom - 14, x + 58, top + 14, 3, opaque(THORN))
    for t in (0.25, 0.5, 0.75):
        px, py = x + 14 + 44 * t, bottom - 14 - (bottom - top - 28) * t
        line(img, px, py, px - 6, py - 8, 2, opaque(THORN))
        line(img, px, py, px + 8, py + 4, 2, opaque(THORN))


def backdrop():
    img = paint_sky(*SKY, horizon=360)
    seeds = sequence(3100)
    stars(img, seeds, 240, 280)
    land(img, peaks(300, [(160, 80, 130), (520, 50, 100), (840, 104, 140), (1150, 66, 110)]), HILLS, RANGE, 110)
    # Birch woods along the far side of the pasture.
    woods = [ridge(x, 392, [(8, 0.006, 1.4), (4, 0.027, 0.3)]) for x in range(W)]
    spires(woods, seeds, 150, 16, 40, 8)
    land(img, woods, WOODS)
    land(img, [ridge(x, 420, [(5, 0.004, 0.2), (2, 0.03, 1.1)]) for x in range(W)], FIELD_NEAR, FIELD, 300)

    fold_wall(img, 430, 520, 360, 92, seeds)
    tent(img, 250, 470, 150, 96, lit=True)
    tent(img, 620, 456, 120, 78, lit=False)
    banner(img, 520, 452)
    fire(img, 400, 560)
    # The near arc of the wall, in front of the fire's light.
    for i in range(30, 150, 3):
        if 80 < i < 100:
            continue
        a = math.radians(i)
        x, y = 430 + 360 * math.cos(a), 520 + 92 * math.sin(a)
        rect(img, int(x - 11), int(y - 10), int(x + 11), int(y + 2), opaque(mix(STONE_DARK, STONE_LIT, 0.35)))
    # Sheep hurdles stacked by the gate and a pack by the fire, in shadow.
    for i in range(4):
        line(img, 520 + i * 10, 640, 540 + i * 10, 600, 3, opaque(LOG))
    rect(img, 300, 590, 336, 612, opaque((40, 34, 30)))
    # The right half dims towards the edge, where the mission board sits.
    for y in range(H):
        for x in range(760, W):
            img[y][x] = opaque(mix(img[y][x][:3], (10, 12, 20), 0.55 * (x - 760) / (W - 760)))
    return img


def icon(size, paint):
    img = canvas(size, size)
    paint(img, size)
    return img


def coin(img, n):
    c = n / 2 - 0.5
    ellipse(img, c, c, n / 2 - 1, n / 2 - 1, (150, 110, 40, 255))
    ellipse(img, c - 1, c - 1, n / 2 - 3, n / 2 - 3, (224, 180, 80, 255))
    ellipse(img, c, c, n / 2 - 7, n / 2 - 7, (196, 150, 60, 255))
    line(img, c - 4, c + 6, c + 5, c - 6, 2, (120, 84, 30, 255))
    line(img, c - 1, c + 1, c - 5, c - 2, 2, (120, 84, 30, 255))
    line(img, c + 2, c - 3, c + 6, c - 1, 2, (120, 84, 30, 255))


def mission(img, n):
    """Two crossed blades over a small shield: the mission card's emblem."""
    steel, hilt = (210, 214, 224, 255), (170, 120, 60, 255)
    line(img, 10, 10, n - 14, n - 14, 5, steel)
    line(img, n - 10, 10, 14, n - 14, 5, steel)
    for x, y in ((n - 14, n - 14), (14, n - 14)):
        ellipse(img, x, y, 5, 5, hilt)
    polygon(img, [(n * 0.3, n * 0.28), (n * 0.7, n * 0.28), (n * 0.7, n * 0.55), (n * 0.5, n * 0.74),
                  (n * 0.3, n * 0.55)], BANNER + (255,))
    line(img, n * 0.5, n * 0.34, n * 0.5, n * 0.64, 2, THORN + (255,))


def mark_team(img, n):
    """A small pennant: this role is in the battle team."""
    line(img, 5, 2, 5, n - 2, 2, (200, 190, 170, 255))
    polygon(img, [(6, 3), (n - 3, 7), (6, 12)], (96, 190, 110, 255))


def mark_skill(img, n):
    """A four-pointed star: skill points to spend."""
    c = n / 2 - 0.5
    polygon(img, [(c, 1), (c + 3, c - 3), (n - 2, c), (c + 3, c + 3), (c, n - 2), (c - 3, c + 3), (1, c),
                  (c - 3, c - 3)], (110, 170, 240, 255))


def mark_property(img, n):
    """An upward arrow: property points to spend."""
    c = n / 2 - 0.5
    polygon(img, [(c, 1), (n - 3, c), (c + 3, c), (c + 3, n - 2), (c - 3, n - 2), (c - 3, c), (2, c)],
            (236, 176, 70, 255))


def main():
    CAMP.mkdir(parents=True, exist_ok=True)
    write_png(CAMP / "Camp_Backdrop.png", W, H, backdrop())
    for name, size, paint in (("Icon_Coin", 32, coin), ("Icon_Mission", 56, mission), ("Mark_InTeam", 22, mark_team),
                              ("Mark_SkillUp", 22, mark_skill), ("Mark_PropertyUp", 22, mark_property)):
        write_png(CAMP / f"{name}.png", size, size, icon(size, paint))


if __name__ == "__main__":
    main()
