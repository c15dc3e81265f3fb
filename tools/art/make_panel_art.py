"""Draws the panel art: unit portraits (head, bust and full body), item and passive skill icons.

Standard library only. Run from the repository root: python3 tools/art/make_panel_art.py
"""
import math
import re
import zlib
from pathlib import Path

from make_shared_icons import canvas, frame, write_png

UI = Path("assets/UI")

# Portrait looks after the cast list: (skin, hair, hair style, outfit, accent, backdrop).
CAST = {
    "Aldren": ((214, 170, 130), (60, 40, 30), "beard", (70, 110, 70), (170, 170, 180), (52, 64, 58)),
    "Mirelle": ((236, 196, 160), (190, 95, 40), "braid", (120, 84, 52), (90, 70, 40), (60, 56, 44)),
    "Tobin": ((226, 184, 148), None, "bald", (140, 140, 146), (200, 160, 70), (56, 56, 64)),
    "Oswin": ((196, 150, 112), (40, 36, 34), "bald_beard", (90, 84, 78), (235, 235, 235), (48, 46, 52)),
    "Kestrel": ((232, 194, 162), (240, 230, 190), "crop", (110, 60, 50), (200, 40, 40), (64, 48, 50)),
    "Lysa": ((238, 204, 176), (110, 70, 50), "bob", (60, 90, 160), (230, 230, 240), (44, 52, 72)),
    "Corvin": ((210, 172, 136), (24, 22, 26), "tail", (110, 110, 116), (180, 180, 190), (40, 42, 48)),
    "Hana": ((240, 200, 166), (150, 90, 60), "goggles", (140, 96, 60), (200, 160, 60), (60, 52, 40)),
    "Raider": ((180, 140, 110), (70, 50, 36), "beard", (110, 80, 50), (120, 110, 100), (70, 40, 36)),
    "RaiderBow": ((186, 146, 116), (60, 44, 30), "crop", (96, 86, 56), (150, 60, 40), (70, 44, 36)),
    "Ashwolf": ((128, 128, 134), (84, 84, 92), "wolf", (104, 104, 112), (255, 140, 40), (44, 40, 46)),
    "Thornback": ((122, 88, 62), (64, 46, 34), "boar", (104, 74, 54), (236, 226, 196), (52, 46, 36)),
    "BogLurker": ((86, 112, 82), (52, 72, 52), "lurker", (72, 94, 66), (222, 232, 120), (40, 52, 46)),
    "CinderShaman": ((192, 148, 118), (40, 30, 26), "hood", (112, 42, 36), (255, 132, 40), (60, 36, 32)),
    "Sentinel": ((152, 152, 142), (112, 112, 106), "statue", (132, 132, 124), (255, 150, 60), (46, 46, 52)),
    "Gorran": ((178, 134, 102), (22, 22, 24), "mane", (62, 52, 46), (172, 40, 36), (64, 34, 32)),
    "FordVolunteer": ((224, 180, 140), (120, 86, 50), "crop", (150, 120, 70), (170, 150, 110), (58, 60, 46)),
    "FordMilitia": ((206, 160, 124), (80, 60, 40), "beard", (90, 100, 80), (160, 160, 170), (50, 58, 52)),
    "SentinelLit": ((170, 140, 120), (140, 96, 70), "statue", (150, 120, 100), (255, 190, 80), (70, 42, 34)),
}

# Speakers of the dialogues who are no role: a head portrait each, nothing more.
NPCS = {
    "Marta": ((222, 182, 150), (176, 170, 162), "bun", (62, 88, 76), (212, 172, 72), (58, 54, 46)),
}

# What each role carries and wears below the head: body shape, build (width), robe, cloak colour, props.
BODIES = {
    "Aldren": ("human", 1.0, False, None, ("breastplate", "sword")),
    "Mirelle": ("human", 0.9, False, (100, 70, 44), ("longbow",)),
    "Tobin": ("human", 1.05, True, None, ("lantern",)),
    "Oswin": ("human", 1.25, False, None, ("tower_shield",)),
    "Kestrel": ("human", 0.9, False, None, ("spear",)),
    "Lysa": ("human", 0.9, True, None, ("satchel",)),
    "Corvin": ("human", 0.85, False, (110, 110, 116), ("knives",)),
    "Hana": ("human", 0.95, False, None, ("apron",)),
    "Raider": ("human", 1.1, False, None, ("hide_shield", "axe")),
    "RaiderBow": ("human", 1.0, False, None, ("bow",)),
    "Ashwolf": ("wolf", 1.0, False, None, ()),
    "Thornback": ("boar", 1.0, False, None, ()),
    "BogLurker": ("lurker", 1.0, False, None, ()),
    "CinderShaman": ("human", 0.95, True, None, ("staff",)),
    "Sentinel": ("statue", 1.2, False, None, ("stone_core",)),
    "Gorran": ("human", 1.25, False, None, ("fur_mantle", "great_axe")),
    "FordVolunteer": ("human", 0.95, False, None, ("spear",)),
    "FordMilitia": ("human", 1.1, False, None, ("hide_shield", "sword")),
    "SentinelLit": ("statue", 1.2, False, None, ("stone_core",)),
}

BEASTS = ("wolf", "boar", "lurker", "statue")
INK = (20, 22, 28, 255)
STEEL = (196, 200, 210, 255)
WOOD = (110, 78, 50, 255)
LEATHER = (96, 66, 44, 255)
BOOTS = (50, 40, 34, 255)


def ellipse(img, cx, cy, rx, ry, colour):
    for y in range(max(0, int(cy - ry)), min(len(img), int(cy + ry) + 1)):
        for x in range(max(0, int(cx - rx)), min(len(img[0]), int(cx + rx) + 1)):
            if ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1:
                img[y][x] = colour


def rect(img, x0, y0, x1, y1, colour):
    for y in range(max(0, y0), min(len(img), y1)):
        for x in range(max(0, x0), min(len(img[0]), x1)):
            img[y][x] = colour


def shade(colour, k):
    return tuple(min(255, int(v * k)) for v in colour[:3]) + (255,)


def backdrop(width, height, colour):
    img = canvas(width, height, colour + (255,))
    for y in range(height):  # soft vertical light
        k = 1.0 + 0.25 * (1 - y / height)
        for x in range(width):
            r, g, b, a = img[y][x]
            img[y][x] = (min(255, int(r * k)), min(255, int(g * k)), min(255, int(b * k)), a)
    return img


def polygon(img, points, colour):
    ys = [y for _, y in points]
    for y in range(max(0, int(min(ys))), min(len(img), int(max(ys)) + 1)):
        cuts = []
        for (x0, y0), (x1, y1) in zip(points, points[1:] + points[:1]):
            if (y0 <= y < y1) or (y1 <= y < y0):
                cuts.append(x0 + (y - y0) * (x1 - x0) / (y1 - y0))
        cuts.sort()
        for a, b in zip(cuts[::2], cuts[1::2]):
            for x in range(max(0, int(a)), min(len(img[0]), int(b) + 1)):
                img[y][x] = colour


def line(img, x0, y0, x1, y1, width, colour):
    r = width / 2
    dx, dy = x1 - x0, y1 - y0
    length2 = dx * dx + dy * dy or 1
    for y in range(max(0, int(min(y0, y1) - r)), min(len(img), int(max(y0, y1) + r) + 1)):
        for x in range(max(0, int(min(x0, x1) - r)), min(len(img[0]), int(max(x0, x1) + r) + 1)):
            t = max(0.0, min(1.0, ((x - x0) * dx + (y - y0) * dy) / length2))
            if (x - x0 - t * dx) ** 2 + (y - y0 - t * dy) ** 2 <= r * r:
                img[y][x] = colour


def arc(img, cx, cy, radius, width, a0, a1, colour):
    """A ring segment between the angles a0 and a1 (degrees, y pointing down)."""
    for y in range(max(0, int(cy - radius)), min(len(img), int(cy + radius) + 1)):
        for x in range(max(0, int(cx - radius)), min(len(img[0]), int(cx + radius) + 1)):
            d = ((x - cx) ** 2 + (y - cy) ** 2) ** 0.5
            if radius - width <= d <= radius and a0 <= math.degrees(math.atan2(y - cy, x - cx)) <= a1:
                img[y][x] = colour


def frame_ring(img, cx, cy, r, colour):
    for y in range(int(cy - r), int(cy + r) + 1):
        for x in range(int(cx - r), int(cx + r) + 1):
            d = ((x - cx) ** 2 + (y - cy) ** 2) ** 0.5
            if r - 1.5 <= d <= r:
                img[y][x] = colour


def head(img, cx, top, size, look):
    """A head (and neck) in a box of size x size pixels whose top centre is (cx, top)."""
    skin, hair, style, outfit, accent, _ = look
    u = size / 128  # the head portrait's pixel
    if style in BEASTS:
        beast_head(img, cx, top, size, look)
        return
    if style == "hood":
        ellipse(img, cx, top + size * 0.42, size * 0.27, size * 0.32, outfit + (255,))
    if style == "mane":
        ellipse(img, cx, top + size * 0.42, size * 0.28, size * 0.3, hair + (255,))
    rect(img, int(cx - 9 * u), int(top + size * 0.58), int(cx + 9 * u), int(top + size * 0.72), skin + (255,))  # neck
    ellipse(img, cx, top + size * 0.44, size * 0.2, size * 0.25, skin + (255,))  # face
    if hair and style in ("braid", "bob", "crop", "tail", "goggles", "beard", "mane"):
        ellipse(img, cx, top + size * 0.28, size * 0.22, size * 0.12, hair + (255,))
        if style == "bob":
            rect(img, int(cx - size * 0.22), int(top + size * 0.28), int(cx - size * 0.15), int(top + size * 0.56), hair + (255,))
            rect(img, int(cx + size * 0.15), int(top + size * 0.28), int(cx + size * 0.22), int(top + size * 0.56), hair + (255,))
        if style == "braid":
            for i in range(5):
                ellipse(img, cx + size * 0.22, top + size * (0.4 + i * 0.09), 6 * u, 6 * u, hair + (255,))
        if style == "tail":
            ellipse(img, cx + size * 0.24, top + size * 0.34, 7 * u, 10 * u, hair + (255,))
    if style == "bun":  # grey hair drawn back into a knot
        ellipse(img, cx, top + size * 0.12, size * 0.1, size * 0.08, hair + (255,))
        ellipse(img, cx, top + size * 0.28, size * 0.22, size * 0.12, hair + (255,))
        for side in (-1, 1):
            rect(img, int(cx + side * size * 0.15) - (int(7 * u) if side > 0 else 0), int(top + size * 0.28),
                 int(cx + side * size * 0.15) + (0 if side > 0 else int(7 * u)), int(top + size * 0.46), hair + (255,))
    if style == "hood":
        ellipse(img, cx, top + size * 0.24, size * 0.24, size * 0.1, outfit + (255,))
        ellipse(img, cx, top + size * 0.32, size * 0.03, size * 0.03, accent + (255,))  # ember mark
    if style in ("beard", "bald_beard", "mane"):
        ellipse(img, cx, top + size * 0.6, size * 0.15, size * 0.09, (hair or (60, 50, 40)) + (255,))
    if style == "mane":  # war paint
        rect(img, int(cx - size * 0.17), int(top + size * 0.41), int(cx + size * 0.17), int(top + size * 0.47), accent + (255,))
    for dx in (-0.08, 0.08):  # eyes
        ellipse(img, cx + size * dx, top + size * 0.44, 3 * u, 3 * u, (30, 26, 24, 255))
    if style == "goggles":
        for dx in (-0.08, 0.08):
            ellipse(img, cx + size * dx, top + size * 0.27, 8 * u, 6 * u, accent + (255,))
    if style == "bob":  # spectacles
        for dx in (-0.08, 0.08):
            frame_ring(img, cx + size * dx, top + size * 0.44, 7 * u, (40, 40, 50, 255))


def beast_head(img, cx, top, size, look):
    fur, dark, style, _, accent, _ = look
    fur, dark, accent = fur + (255,), dark + (255,), accent + (255,)
    s = size
    if style == "wolf":
        ellipse(img, cx, top + s * 0.68, s * 0.2, s * 0.12, dark)  # ruff
        for side in (-1, 1):
            polygon(img, [(cx + side * s * 0.08, top + s * 0.26), (cx + side * s * 0.2, top + s * 0.06), (cx + side * s * 0.22, top + s * 0.34)], dark)
        ellipse(img, cx, top + s * 0.42, s * 0.2, s * 0.19, fur)
        ellipse(img, cx, top + s * 0.56, s * 0.1, s * 0.08, shade(fur, 1.3))  # muzzle
        ellipse(img, cx, top + s * 0.51, s * 0.035, s * 0.025, INK)
        eyes, eye_r = 0.38, 0.03
    elif style == "boar":
        for side in (-1, 1):
            polygon(img, [(cx + side * s * 0.12, top + s * 0.3), (cx + side * s * 0.26, top + s * 0.18), (cx + side * s * 0.24, top + s * 0.36)], dark)
        for i in range(5):  # thorny ridge
            x = cx + s * (i - 2) * 0.07
            polygon(img, [(x - s * 0.035, top + s * 0.3), (x, top + s * (0.12 if i % 2 else 0.16)), (x + s * 0.035, top + s * 0.3)], dark)
        ellipse(img, cx, top + s * 0.46, s * 0.24, s * 0.2, fur)
        ellipse(img, cx, top + s * 0.58, s * 0.11, s * 0.075, shade(fur, 1.35))  # snout
        for side in (-1, 1):
            ellipse(img, cx + side * s * 0.04, top + s * 0.58, s * 0.018, s * 0.025, INK)
            polygon(img, [(cx + side * s * 0.1, top + s * 0.6), (cx + side * s * 0.16, top + s * 0.5), (cx + side * s * 0.13, top + s * 0.62)], accent)
        eyes, eye_r, accent = 0.42, 0.022, INK
    elif style == "lurker":
        for i, x in enumerate((-0.12, -0.02, 0.1)):  # reeds
            rect(img, int(cx + s * x), int(top + s * (0.06 + i * 0.04)), int(cx + s * x + s * 0.025), int(top + s * 0.3), dark)
        ellipse(img, cx, top + s * 0.46, s * 0.24, s * 0.22, fur)
        for x in (-0.16, -0.04, 0.09, 0.18):  # mud drips
            ellipse(img, cx + s * x, top + s * 0.62, s * 0.03, s * 0.07, dark)
        rect(img, int(cx - s * 0.1), int(top + s * 0.55), int(cx + s * 0.1), int(top + s * 0.57), INK)  # mouth
        eyes, eye_r = 0.42, 0.045
    else:  # statue
        rect(img, int(cx - s * 0.1), int(top + s * 0.58), int(cx + s * 0.1), int(top + s * 0.74), dark)
        rect(img, int(cx - s * 0.18), int(top + s * 0.2), int(cx + s * 0.18), int(top + s * 0.64), fur)
        rect(img, int(cx - s * 0.2), int(top + s * 0.2), int(cx + s * 0.2), int(top + s * 0.32), dark)  # brow
        line(img, cx + s * 0.06, top + s * 0.48, cx + s * 0.13, top + s * 0.6, max(1, s * 0.012), dark)  # crack
        for dx in (-0.08, 0.08):
            rect(img, int(cx + s * (dx - 0.045)), int(top + s * 0.4), int(cx + s * (dx + 0.045)), int(top + s * 0.44), accent)
        return
    for dx in (-0.08, 0.08):
        ellipse(img, cx + s * dx, top + s * eyes, s * eye_r, s * eye_r, accent)


def portrait(skin, hair, style, outfit, accent, backdrop_colour, size=128):
    img = backdrop(size, size, backdrop_colour)
    c = size / 2
    ellipse(img, c, size * 1.02, size * 0.46, size * 0.36, outfit + (255,))  # shoulders
    head(img, c, 0, size, (skin, hair, style, outfit, accent, backdrop_colour))
    if style == "bun":  # the reeve's chain of office
        arc(img, c, size * 0.72, size * 0.17, 3, 20, 160, accent + (255,))
        ellipse(img, c, size * 0.9, 7, 7, accent + (255,))
    elif style not in BEASTS:
        ellipse(img, c + size * 0.18, size * 0.86, 6, 6, accent + (255,))  # badge or charm
    frame(img, (200, 180, 120, 255), thickness=3)
    return img


class Pen:
    """Draws in the full-body layout (256 x 512) onto a canvas of any size, scaled and moved."""

    def __init__(self, img, scale=1.0, dx=0.0, dy=0.0):
        self.img, self.s, self.dx, self.dy = img, scale, dx, dy

    def x(self, v):
        return self.dx + v * self.s

    def y(self, v):
        return self.dy + v * self.s

    def ellipse(self, cx, cy, rx, ry, colour):
        ellipse(self.img, self.x(cx), self.y(cy), rx * self.s, ry * self.s, colour)

    def rect(self, x0, y0, x1, y1, colour):
        rect(self.img, int(self.x(x0)), int(self.y(y0)), int(self.x(x1)), int(self.y(y1)), colour)

    def polygon(self, points, colour):
        polygon(self.img, [(self.x(px), self.y(py)) for px, py in points], colour)

    def line(self, x0, y0, x1, y1, width, colour):
        line(self.img, self.x(x0), self.y(y0), self.x(x1), self.y(y1), width * self.s, colour)

    def arc(self, cx, cy, radius, width, a0, a1, colour):
        arc(self.img, self.x(cx), self.y(cy), radius * self.s, width * self.s, a0, a1, colour)

    def head(self, cx, top, size, look):
        head(self.img, self.x(cx), self.y(top), size * self.s, look)


# Where the face sits in the full-body layout, by body shape: the bust is framed around it.
FACE_Y = {"human": 100, "statue": 100, "wolf": 160, "boar": 200, "lurker": 170}


def figure(pen, key):
    """One role standing in the full-body layout, drawn in back-to-front order."""
    look = CAST[key]
    skin, hair, style, outfit, accent, _ = look
    shape, w, robe, cloak, props = BODIES[key]
    {"human": human, "statue": human, "wolf": wolf, "boar": boar, "lurker": lurker}[shape](pen, look, w, robe, cloak, props)


def human(pen, look, w, robe, cloak, props):
    skin, hair, style, outfit, accent, _ = look
    c = 128
    statue = style == "statue"
    body, sleeve, legs = outfit + (255,), shade(outfit, 0.8), shade(outfit, 0.6)
    hand = skin + (255,)
    boots = shade(hair, 0.9) if statue else BOOTS
    if cloak:
        pen.polygon([(c - 62 * w, 156), (c + 62 * w, 156), (c + 90 * w, 472), (c - 90 * w, 472)], cloak + (255,))
    if "longbow" in props:
        pen.arc(c + 120, 60, 200, 7, 100, 170, WOOD)  # slung across the back
        pen.line(c - 77, 95, c + 85, 257, 2, (220, 214, 190, 255))
    if "staff" in props:
        pen.line(c - 84 * w, 70, c - 84 * w, 492, 8, WOOD)
        pen.ellipse(c - 84 * w, 62, 16, 16, shade(accent, 0.8))
        pen.ellipse(c - 84 * w, 62, 9, 9, (255, 220, 140, 255))
    if "spear" in props:
        pen.line(c + 80 * w, 40, c + 80 * w, 492, 7, WOOD)
        pen.polygon([(c + 80 * w - 9, 60), (c + 80 * w, 20), (c + 80 * w + 9, 60)], STEEL)
        pen.polygon([(c + 80 * w + 3, 66), (c + 80 * w + 48, 80), (c + 80 * w + 3, 96)], accent + (255,))
    if "great_axe" in props:
        x = c + 68 * w
        pen.line(x, 90, x, 470, 9, WOOD)
        for side in (-1, 1):
            pen.polygon([(x, 104), (x + side * 34, 82), (x + side * 38, 150), (x, 132)], STEEL)
    if "axe" in props:
        pen.line(c + 72 * w, 180, c + 72 * w, 330, 7, WOOD)
        pen.polygon([(c + 72 * w, 186), (c + 72 * w + 38, 170), (c + 72 * w + 42, 222), (c + 72 * w, 208)], STEEL)
    if robe:
        pen.polygon([(c - 54 * w, 270), (c + 54 * w, 270), (c + 74 * w, 476), (c - 74 * w, 476)], body)
        pen.rect(c - 74 * w, 462, c + 74 * w, 476, sleeve)  # hem
        for side in (-1, 1):
            pen.ellipse(c + side * 28 * w, 482, 24 * w, 9, boots)
    else:
        for side in (-1, 1):
            x0, x1 = sorted((c + side * 6, c + side * 40 * w))
            pen.rect(x0, 290, x1, 456, legs)
            pen.rect(x0 - 3, 440, x1 + 3, 484, boots)
            pen.ellipse((x0 + x1) / 2 + side * 6, 484, (x1 - x0) / 2 + 8, 9, boots)
    pen.rect(c - 12, 118, c + 12, 164, hand)  # neck
    pen.polygon([(c - 62 * w, 156), (c + 62 * w, 156), (c + 52 * w, 300), (c - 52 * w, 300)], body)
    pen.ellipse(c, 172, 64 * w, 24, body)  # shoulders
    if "breastplate" in props:
        pen.polygon([(c - 46 * w, 168), (c + 46 * w, 168), (c + 38 * w, 268), (c - 38 * w, 268)], accent + (255,))
        pen.line(c - 20, 196, c + 6, 232, 3, shade(accent, 0.6))  # old scar
    if "apron" in props:
        pen.rect(c - 42 * w, 198, c + 42 * w, 372, LEATHER)
        for x in (-30, -4, 22):
            pen.rect(c + x * w, 300, c + (x + 18) * w, 324, shade(accent, 0.9))
    if "stone_core" in props:
        pen.ellipse(c, 214, 20, 20, shade(accent, 0.7))
        pen.ellipse(c, 214, 11, 11, (255, 214, 150, 255))
        pen.line(c + 20, 240, c + 40, 290, 3, shade(outfit, 0.6))
    if "fur_mantle" in props:
        pen.ellipse(c, 168, 76 * w, 30, hair + (255,))
        for x in (-52, -18, 18, 52):
            pen.ellipse(c + x * w, 192, 18, 14, hair + (255,))
    if "satchel" in props:
        pen.line(c - 50 * w, 160, c + 50 * w, 290, 6, LEATHER)
        for x in (40, 54):
            pen.ellipse(c + x * w, 272, 6, 14, (232, 222, 196, 255))
        pen.rect(c + 28 * w, 280, c + 76 * w, 330, LEATHER)
    belt = shade(outfit, 0.5) if statue else (70, 52, 40, 255)
    if not robe or "satchel" in props:
        pen.rect(c - 53 * w, 282, c + 53 * w, 298, belt)
        pen.rect(c - 8, 283, c + 8, 297, (200, 170, 90, 255) if not statue else belt)
    else:  # a cord around the robe
        pen.rect(c - 52 * w, 272, c + 52 * w, 280, shade(outfit, 0.7))
    if "lantern" in props:
        pen.line(c + 30, 280, c + 30, 300, 2, INK)
        pen.ellipse(c + 30, 312, 10, 13, accent + (255,))
        pen.ellipse(c + 30, 312, 5, 7, (255, 236, 170, 255))
    for side in (-1, 1):  # arms and hands
        x0, x1 = sorted((c + side * 56 * w, c + side * 80 * w))
        pen.rect(x0, 166, x1, 290, sleeve)
        pen.ellipse((x0 + x1) / 2, 170, (x1 - x0) / 2 + 2, 14, sleeve)
    if "sword" in props:
        x = c + 68 * w
        pen.rect(x - 4, 306, x + 4, 430, STEEL)
        pen.polygon([(x - 4, 430), (x + 4, 430), (x, 444)], STEEL)
        pen.rect(x - 20, 300, x + 20, 308, (200, 170, 90, 255))
    if "knives" in props:
        for side in (-1, 1):
            x = c + side * 68 * w
            pen.polygon([(x - 4, 304), (x + 4, 304), (x + side * 6, 350)], STEEL)
    for side in (-1, 1):
        pen.ellipse(c + side * 68 * w, 298, 14, 14, hand)
    if "hide_shield" in props:
        pen.ellipse(c - 72 * w, 268, 40, 44, (150, 116, 80, 255))
        pen.ellipse(c - 72 * w, 268, 30, 34, (176, 140, 100, 255))
        pen.ellipse(c - 72 * w, 268, 8, 8, STEEL)
    if "tower_shield" in props:
        x = c - 66 * w
        pen.rect(x - 34, 186, x + 34, 420, shade(outfit, 0.55))
        pen.rect(x - 28, 192, x + 28, 414, (118, 88, 62, 255))
        pen.line(x, 220, x, 388, 6, accent + (255,))  # white thorn
        for i, y in enumerate(range(244, 380, 36)):
            side = 1 if i % 2 else -1
            pen.polygon([(x, y), (x + side * 20, y - 8), (x, y + 10)], accent + (255,))
    if "bow" in props:
        pen.arc(c + 60, 298, 150, 7, 145, 215, WOOD)
        pen.line(c - 63, 212, c - 63, 384, 2, (220, 214, 190, 255))
    pen.head(c, 34, 150, look)


def wolf(pen, look, w, robe, cloak, props):
    fur, dark, _, body, _, _ = look
    c = 128
    pen.ellipse(c + 74, 458, 44, 16, dark + (255,))  # tail
    pen.ellipse(c, 400, 84, 76, body + (255,))  # haunches
    pen.ellipse(c, 300, 58, 100, fur + (255,))  # chest
    pen.ellipse(c, 290, 30, 64, shade(fur, 1.25))
    for side in (-1, 1):
        pen.rect(c + side * 30 - 12, 320, c + side * 30 + 12, 476, fur + (255,))
        pen.ellipse(c + side * 30, 478, 18, 10, dark + (255,))
    pen.head(c, 60, 210, look)


def boar(pen, look, w, robe, cloak, props):
    fur, dark, _, body, _, _ = look
    c = 128
    for i in range(7):  # thorns along the back
        x = c - 96 + i * 32
        pen.polygon([(x - 14, 290), (x, 214 + (i % 2) * 18), (x + 14, 290)], dark + (255,))
    pen.ellipse(c, 360, 108, 104, body + (255,))
    pen.ellipse(c, 380, 60, 70, shade(body, 1.2))
    for x in (-70, -30, 30, 70):
        pen.rect(c + x - 14, 420, c + x + 14, 486, dark + (255,))
        pen.ellipse(c + x, 488, 16, 8, INK)
    pen.head(c, 90, 240, look)


def lurker(pen, look, w, robe, cloak, props):
    fur, dark, _, body, accent, _ = look
    c = 128
    pen.ellipse(c, 470, 110, 26, dark + (255,))  # pool of mud
    pen.ellipse(c, 340, 88, 140, body + (255,))
    for x in (-50, -10, 34, 64):
        pen.ellipse(c + x, 400, 10, 30, dark + (255,))
    for side in (-1, 1):  # long arms reaching down
        pen.line(c + side * 80, 250, c + side * 104, 440, 22, body + (255,))
        for k in (-1, 0, 1):
            pen.line(c + side * 104, 440, c + side * 104 + k * 12, 470, 5, dark + (255,))
    pen.head(c, 70, 230, look)


def outline(img, colour=INK, thickness=2):
    """Rings the opaque shapes of a clear canvas so they read on any backdrop."""
    h, w = len(img), len(img[0])
    for _ in range(thickness):
        edge = [(x, y) for y in range(h) for x in range(w) if img[y][x][3] == 0 and (
            (x > 0 and img[y][x - 1][3]) or (x < w - 1 and img[y][x + 1][3])
            or (y > 0 and img[y - 1][x][3]) or (y < h - 1 and img[y + 1][x][3]))]
        for x, y in edge:
            img[y][x] = colour
    return img


def full_body(key):
    img = canvas(256, 512)
    figure(Pen(img), key)
    return outline(img)


def bust(key, width=256, height=320, scale=1.55):
    """The upper body framed around the face, on the head portrait's backdrop and frame."""
    layer = canvas(width, height)
    face = FACE_Y[BODIES[key][0]]
    figure(Pen(layer, scale, width / 2 - 128 * scale, height * 0.38 - face * scale), key)
    outline(layer)
    img = backdrop(width, height, CAST[key][5])
    for y in range(height):
        for x in range(width):
            if layer[y][x][3]:
                img[y][x] = layer[y][x]
    frame(img, (200, 180, 120, 255), thickness=4)
    return img


SHAPES = {
    "W": [(28, 6, 36, 40), (20, 40, 44, 46), (29, 46, 35, 58)],  # blade, guard, grip
    "A": [(16, 14, 48, 50), (10, 14, 20, 28), (44, 14, 54, 28)],  # body and shoulders
    "C": [(14, 10, 50, 44), (20, 44, 44, 52), (26, 52, 38, 58)],  # shield tapering down
    "F": [(18, 10, 30, 44), (18, 44, 46, 54)],  # boot
    "B": [(14, 12, 50, 52), (30, 12, 34, 52)],  # book with spine
    "P": [(24, 10, 40, 54), (10, 24, 54, 40)],  # star-like cross
}


# An item icon's name ends in its colour group ("_00" plain up to "_04" orange): the frame shows it,
# and the bulk sale of the camp filters by it.
COLOUR_FRAMES = {
    "00": ((150, 152, 160, 255), 3),
    "01": ((86, 190, 100, 255), 3),
    "02": ((80, 140, 230, 255), 3),
    "03": ((170, 96, 220, 255), 3),
    "04": ((240, 150, 50, 255), 3),
}


def icon(kind, name):
    base, _, suffix = name.rpartition("_")
    frame_colour, thickness = COLOUR_FRAMES.get(suffix, ((90, 92, 104, 255), 2))
    if suffix not in COLOUR_FRAMES:
        base = name
    hue = zlib.crc32(base.encode()) & 0xFFFFFF
    colour = (110 + (hue & 0x7F), 110 + ((hue >> 8) & 0x7F), 110 + ((hue >> 16) & 0x7F), 255)
    img = canvas(64, 64, (28, 30, 38, 255))
    for x0, y0, x1, y1 in SHAPES[kind]:
        rect(img, x0, y0, x1, y1, colour)
    frame(img, frame_colour, thickness=thickness)
    return img


# The animated portrait a role view shows: the shared fading portrait with this role's sprite.
TEMPLATE = """<!-- The {what} of {key}. -->
<Template format="2" base="UI/Portraits/FadingPortrait">
  <Component type="Image">
    <sprite asset="UI/Portraits/{name}"/>
  </Component>
</Template>
"""


def main():
    (UI / "Portraits").mkdir(parents=True, exist_ok=True)
    for key, look in CAST.items():
        write_png(UI / "Portraits" / f"Portrait_{key}.png", 128, 128, portrait(*look))
        write_png(UI / "Portraits" / f"Attack_{key}.png", 256, 320, bust(key))
        write_png(UI / "Portraits" / f"Full_{key}.png", 256, 512, full_body(key))
        for name, what in ((f"Attack_{key}", "bust portrait"), (f"Full_{key}", "full-body portrait")):
            (UI / "Portraits" / f"{name}.prefab.xml").write_text(TEMPLATE.format(what=what, key=key, name=name), encoding="utf-8")
    for key, look in NPCS.items():
        write_png(UI / "Portraits" / f"Portrait_{key}.png", 128, 128, portrait(*look))
    names = set()
    for table in ("assets/Item_Data.xml", "assets/Skill_Data.xml"):
        names.update(re.findall(r"<Image>(Icon_[A-Z]_\w+)</Image>", Path(table).read_text(encoding="utf-8")))
    (UI / "Icons").mkdir(parents=True, exist_ok=True)
    for name in sorted(names):
        write_png(UI / "Icons" / f"{name}.png", 64, 64, icon(name[5], name))


if __name__ == "__main__":
    main()
