"""Draws the talk scenes' backdrops in the start screen's style: Brindle Ford at dusk with smoke
over the burned mill (Dialogue_001), and the crag at night with the watchfire's embers and an
answering fire on the Greywall (Dialogue_002).

Everything that matters sits above the text box (the lower third) and is kept dark and muted so
the box and the portraits read over it.

Standard library only. Run from the repository root: python3 tools/art/make_talk_backdrops.py
"""
import math
from pathlib import Path

from make_panel_art import arc, ellipse, line, polygon, rect
from make_shared_icons import write_png
from make_title_art import H, W, mix, ridge, sequence, sky

UI = Path("assets/UI")


def opaque(rgb):
    return tuple(rgb) + (255,)


def paint_sky(top, mid, low, horizon):
    return [[opaque(sky(y, horizon, top, mid, low))] * W for y in range(H)]


def stars(img, seeds, count, lowest, light=(220, 218, 200)):
    for _ in range(count):
        x, y = next(seeds) % W, next(seeds) % lowest
        img[y][x] = opaque(mix(img[y][x][:3], light, 0.8 * (1 - y / lowest)))


def land(img, heights, near, far=None, depth=1):
    """Fills below a skyline; with far, the layer darkens from far to near over depth pixels."""
    for x, top in enumerate(heights):
        for y in range(max(0, int(top)), H):
            img[y][x] = opaque(near if far is None else mix(far, near, (y - top) / depth))


def peaks(base, tops):
    """A mountain skyline: sharp peaks (x, height above base, half width) on a low wavy ridge."""
    line_ = [ridge(x, base, [(10, 0.007, 1.3), (4, 0.031, 0.2)]) for x in range(W)]
    for px, rise, half in tops:
        for x in range(max(0, px - half), min(W, px + half)):
            line_[x] = min(line_[x], base - rise * (1 - abs(x - px) / half))
    return line_


def spires(skyline, seeds, count, shortest, spread, half):
    """Raises thin spires (reeds, trees) on a skyline in place: count of them, shortest to
    shortest + spread - 1 pixels tall, half pixels wide on each side."""
    base = list(skyline)
    for _ in range(count):
        cx, height = next(seeds) % W, shortest + next(seeds) % spread
        for x in range(max(0, cx - half + 1), min(W, cx + half)):
            skyline[x] = min(skyline[x], base[cx] - height * (1 - abs(x - cx) / half))


def glow(img, cx, cy, radius, colour, rings=4, strength=0.06):
    """A flat halo: a few discs, each a step nearer the colour, so the middle is the warmest."""
    for i in range(rings):
        r = radius * (rings - i) / rings
        for y in range(max(0, int(cy - r)), min(H, int(cy + r) + 1)):
            for x in range(max(0, int(cx - r)), min(W, int(cx + r) + 1)):
                if (x - cx) ** 2 + (y - cy) ** 2 <= r * r:
                    base = img[y][x][:3]
                    img[y][x] = opaque(mix(base, colour, strength))


def house(img, left, ground, width, height, wall, roof, window=None):
    rect(img, left, int(ground - height), left + width, int(ground), opaque(wall))
    polygon(img, [(left - 4, ground - height), (left + width / 2, ground - height - width * 0.45),
                  (left + width + 4, ground - height)], opaque(roof))
    if window:
        wx = left + width // 3
        rect(img, wx, int(ground - height * 0.65), wx + 5, int(ground - height * 0.65) + 6, opaque(window))


# Brindle Ford at dusk.
FORD_SKY = ((22, 24, 46), (60, 52, 86), (170, 110, 86))
GREYWALL = (62, 64, 96)
FORD_HILLS, FAR_BANK, NEAR_BANK = (40, 42, 66), (30, 32, 50), (17, 20, 30)
RIVER, RIVER_LIGHT = (70, 66, 96), (120, 96, 100)
ROOFS, WALLS, LAMP = (34, 32, 48), (44, 42, 60), (196, 150, 90)
CHAR, SMOKE, SMOKE_CORE = (20, 20, 28), (78, 74, 96), (60, 58, 78)
EMBER = (204, 104, 60)


def ford():
    img = paint_sky(*FORD_SKY, horizon=350)
    stars(img, sequence(777), 70, 160)
    land(img, peaks(330, [(150, 90, 120), (360, 60, 90), (980, 110, 140), (1180, 70, 100)]),
         mix(GREYWALL, FORD_HILLS, 0.6), GREYWALL, 160)
    hills = [ridge(x, 372, [(12, 0.005, 2.0), (5, 0.019, 0.6)]) for x in range(W)]
    # The crag with the dark watchfire, far off to the left.
    for x in range(W):
        hills[x] -= 70 * math.exp(-(((x - 200) / 55) ** 2))
    land(img, hills, FORD_HILLS)
    tip = min(range(170, 230), key=lambda x: hills[x])
    rect(img, tip - 5, int(hills[tip]) - 44, tip + 6, int(hills[tip]) + 4, opaque(FAR_BANK))
    rect(img, tip - 8, int(hills[tip]) - 50, tip + 9, int(hills[tip]) - 44, opaque(FAR_BANK))

    bank = [ridge(x, 404, [(4, 0.011, 0.4), (2, 0.043, 1.7)]) for x in range(W)]
    land(img, bank, FAR_BANK)
    # The village on the far bank, a few windows lit; the mill by the water, burned to its frame.
    seeds = sequence(4242)
    for left in (430, 470, 515, 790, 838, 884, 940, 1010):
        width, height = 26 + next(seeds) % 14, 14 + next(seeds) % 8
        lit = LAMP if next(seeds) % 3 == 0 else None
        house(img, left, bank[left] + 3, width, height, WALLS, ROOFS, lit)
    mill_left, ground = 600, int(bank[640]) + 6
    rect(img, mill_left, ground - 62, mill_left + 86, ground, opaque(CHAR))
    # Broken roof line and the gaps the fire left.
    polygon(img, [(mill_left - 6, ground - 62), (mill_left + 14, ground - 92), (mill_left + 26, ground - 74),
                  (mill_left + 40, ground - 100), (mill_left + 52, ground - 80), (mill_left + 60, ground - 86),
                  (mill_left + 92, ground - 62)], opaque(CHAR))
    for gx in (mill_left + 16, mill_left + 56):
        rect(img, gx, ground - 48, gx + 12, ground - 30, opaque(mix(SMOKE_CORE, EMBER, 0.35)))
    # The river, catching the last of the sky.
    river_top = [ridge(x, 418, [(3, 0.009, 2.2)]) for x in range(W)]
    for x in range(W):
        for y in range(int(river_top[x]), 470):
            img[y][x] = opaque(mix(RIVER_LIGHT, RIVER, (y - river_top[x]) / 40))
    for _ in range(26):
        y = 426 + next(seeds) % 38
        x = next(seeds) % W
        rect(img, x, y, x + 20 + next(seeds) % 50, y + 2, opaque(mix(RIVER, RIVER_LIGHT, 0.8)))
    # The water wheel, standing in the river: rim and spokes.
    cx, cy = mill_left + 112, ground + 4
    arc(img, cx, cy, 31, 3, -180, 180, opaque(CHAR))
    for a in range(0, 180, 30):
        r = math.radians(a)
        line(img, cx - 30 * math.cos(r), cy - 30 * math.sin(r), cx + 30 * math.cos(r), cy + 30 * math.sin(r), 3,
             opaque(CHAR))
    # The near bank with its reeds.
    near = [ridge(x, 462, [(6, 0.006, 0.7), (3, 0.027, 2.4)]) for x in range(W)]
    spires(near, seeds, 90, 10, 26, 3)
    land(img, near, NEAR_BANK)

    # Smoke from the mill: a plume that widens as it climbs and leans away on the evening wind.
    for i in range(18):
        t = i / 17
        px = mill_left + 44 + 320 * t ** 1.6
        py = ground - 96 - 340 * t
        ellipse(img, px, py, 16 + 58 * t, 12 + 32 * t, opaque(mix(SMOKE_CORE, SMOKE, t)))
    for i in range(10):
        t = i / 9
        ellipse(img, mill_left + 40 + 200 * t ** 1.5, ground - 90 - 210 * t, 8 + 30 * t, 8 + 18 * t,
                opaque(SMOKE_CORE))
    return img


# The crag at night: the watchfire's embers, the villages below, the answering fire in the north.
CRAG_SKY = ((10, 12, 28), (26, 30, 58), (58, 56, 88))
RANGE, VALLEY_FAR, VALLEY_NEAR = (30, 32, 56), (24, 28, 46), (19, 22, 37)
CRAG, STONE, STONE_LIT = (14, 16, 26), (30, 30, 44), (92, 62, 54)
FIRE, FIRE_CORE, WINDOW = (200, 96, 52), (236, 170, 96), (188, 148, 92)


def crag():
    img = paint_sky(*CRAG_SKY, horizon=330)
    seeds = sequence(2024)
    stars(img, seeds, 220, 300)
    # A thin moon high on the left.
    for y in range(66, 114):
        for x in range(226, 274):
            if (x - 250) ** 2 + (y - 90) ** 2 <= 484 < (x - 259) ** 2 + (y - 84) ** 2 + 43:
                img[y][x] = opaque((176, 176, 168))
    far = peaks(318, [(120, 70, 110), (330, 50, 90), (720, 96, 120), (1100, 80, 130)])
    land(img, far, VALLEY_FAR, RANGE, 90)
    # The answering fire on the highest peak of the Greywall.
    summit = min(range(680, 760), key=lambda x: far[x])
    glow(img, summit, far[summit] - 4, 26, FIRE, strength=0.1)
    ellipse(img, summit, far[summit] - 4, 3, 4, opaque(FIRE_CORE))

    valley = [ridge(x, 360, [(8, 0.004, 0.9), (3, 0.021, 2.1)]) for x in range(W)]
    land(img, valley, VALLEY_NEAR, VALLEY_FAR, 120)
    # The river's thread and the village windows answering, far below.
    for x in range(W):
        y = int(392 + 16 * math.sin(x * 0.006 + 1.2) + 6 * math.sin(x * 0.021))
        img[y][x] = img[y + 1][x] = opaque(mix(VALLEY_NEAR, CRAG_SKY[2], 0.7))
    for cluster in (140, 360, 520, 930, 1120):
        for _ in range(7):
            x, y = cluster + next(seeds) % 60 - 30, 372 + next(seeds) % 40
            rect(img, x, y, x + 2, y + 2, opaque(WINDOW))

    # The crag top in front: a rocky rim rising to both sides, the tower on it left of centre.
    rim = [ridge(x, 430, [(6, 0.01, 0.5), (3, 0.05, 1.9)]) - 70 * (abs(x - 640) / 640) ** 3 for x in range(W)]
    land(img, rim, CRAG)
    cx, foot, top = 580, 440, 170
    polygon(img, [(cx - 42, foot), (cx - 32, top), (cx + 32, top), (cx + 42, foot)], opaque(STONE))
    for y in range(top + 40, foot, 36):  # broken courses of stone
        line(img, cx - 38, y, cx + 38, y, 2, opaque(CRAG))
    # The brazier cup on top; its embers warm the air and the top courses of the tower.
    glow(img, cx, top - 16, 90, FIRE)
    polygon(img, [(cx - 34, top), (cx + 34, top), (cx + 36, top + 12), (cx - 36, top + 12)], opaque(STONE_LIT))
    for ex, ey, r in ((-20, -26, 8), (-4, -30, 10), (13, -27, 9), (25, -24, 6)):
        ellipse(img, cx + ex, top + ey, r, r * 0.7, opaque(FIRE))
    for ex, ey in ((-6, -30), (11, -27)):
        ellipse(img, cx + ex, top + ey, 3, 2, opaque(FIRE_CORE))
    polygon(img, [(cx - 48, top - 24), (cx + 48, top - 24), (cx + 34, top), (cx - 34, top)], opaque(STONE))
    rect(img, cx - 48, top - 24, cx + 49, top - 20, opaque(STONE_LIT))
    # Fallen blocks about the foot of the tower.
    for bx, bw, bh in ((520, 34, 18), (560, 20, 12), (720, 40, 22), (770, 22, 14), (380, 28, 14), (900, 30, 16)):
        rect(img, bx, int(rim[bx]) - bh + 4, bx + bw, int(rim[bx]) + 6, opaque(mix(CRAG, STONE, 0.6)))
    return img


def main():
    for name, paint in (("Dialogue_001", ford), ("Dialogue_002", crag)):
        write_png(UI / f"{name}_Backdrop.png", W, H, paint())


if __name__ == "__main__":
    main()
