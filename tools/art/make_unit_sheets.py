"""Draws one sprite sheet per role of "Role_Data" (and per special form a stage file names): a chibi figure on the battle board, facing right
(the unit templates mirror it to face left), in the role's palette from the portraits.

Rows, top to bottom: "Idle" (4 frames: breathing down and up, a blink), "Attack" (4: wind-up,
strike, follow-through, recovery), "Hit" (2: recoil, recovering) and "Die" (4: falling to rest).
Cells are 100 x 100 pixels at 78 pixels to a world unit, so a board cell (one unit) is drawn about
one texture pixel to one screen pixel at 1280x720. The feet stand 25 pixels below the pivot
(0.5, 0.35), leaving the HP bar under the unit clear. Shapes are drawn at three times the size and
averaged down; every figure is ringed in ink so it reads on any ground.

Standard library only. Run from the repository root: python3 tools/art/make_unit_sheets.py
It writes assets/Battle/Units/<Role>_Frames.png and the cut, <Role>_Sheet.asset.xml.
"""
import math
import re
from pathlib import Path

from make_panel_art import CAST
from make_shared_icons import canvas, write_png

OUT = Path("assets/Battle/Units")
CELL = 100
SS = 3  # supersampling
PPU = 78
FEET = (50, 90)  # where the feet stand in a cell
ROWS = (("Idle", 4), ("Attack", 4), ("Hit", 2), ("Die", 4))

INK = (22, 20, 26, 255)
STEEL = (190, 196, 208, 255)
STEEL_DARK = (120, 126, 140, 255)
WOOD = (122, 84, 50, 255)
LEATHER = (104, 70, 44, 255)
BOOTS = (56, 44, 36, 255)
WHITE = (246, 244, 236, 255)
EMBER = (255, 150, 50, 255)
FLAME = (255, 214, 120, 255)
BRASS = (212, 170, 72, 255)

BEASTS = ("wolf", "boar", "lurker")
# Beasts are drawn larger than people, so each fills its cell.
BEAST_SIZE = {"wolf": 1.3, "boar": 1.3, "lurker": 1.2}


def rgba(c, a=255):
    return tuple(c[:3]) + (a,)


def shade(c, k):
    return tuple(max(0, min(255, int(v * k))) for v in c[:3]) + (c[3] if len(c) > 3 else 255,)


# ---- drawing through an affine pen ----------------------------------------------------------

class Pen:
    """Draws shapes given in a figure's own units (origin at the feet, y down) onto a supersampled
    canvas, through a transform that poses the figure: moved, leaned and turned about any point."""

    def __init__(self, img):
        self.img = img
        self.m = (SS, 0.0, 0.0, SS, FEET[0] * SS, FEET[1] * SS)
        self.stack = []

    def push(self):
        self.stack.append(self.m)

    def pop(self):
        self.m = self.stack.pop()

    def move(self, dx, dy):
        a, b, c, d, e, f = self.m
        self.m = (a, b, c, d, e + a * dx + c * dy, f + b * dx + d * dy)

    def turn(self, degrees, px=0.0, py=0.0):
        """Turns what is drawn next by degrees (clockwise on screen) about (px, py)."""
        self.move(px, py)
        r = math.radians(degrees)
        cos, sin = math.cos(r), math.sin(r)
        a, b, c, d, e, f = self.m
        self.m = (a * cos + c * sin, b * cos + d * sin, -a * sin + c * cos, -b * sin + d * cos, e, f)
        self.move(-px, -py)

    def scale(self, sx, sy, px=0.0, py=0.0):
        self.move(px, py)
        a, b, c, d, e, f = self.m
        self.m = (a * sx, b * sx, c * sy, d * sy, e, f)
        self.move(-px, -py)

    def at(self, x, y):
        a, b, c, d, e, f = self.m
        return (a * x + c * y + e, b * x + d * y + f)

    def poly(self, points, colour):
        fill(self.img, [self.at(x, y) for x, y in points], colour)

    def ellipse(self, cx, cy, rx, ry, colour, n=28):
        self.poly([(cx + rx * math.cos(2 * math.pi * i / n), cy + ry * math.sin(2 * math.pi * i / n)) for i in range(n)], colour)

    def circle(self, cx, cy, r, colour):
        self.ellipse(cx, cy, r, r, colour)

    def rect(self, x0, y0, x1, y1, colour):
        self.poly([(x0, y0), (x1, y0), (x1, y1), (x0, y1)], colour)

    def line(self, x0, y0, x1, y1, width, colour, caps=True):
        dx, dy = x1 - x0, y1 - y0
        length = math.hypot(dx, dy) or 1
        nx, ny = -dy / length * width / 2, dx / length * width / 2
        self.poly([(x0 + nx, y0 + ny), (x1 + nx, y1 + ny), (x1 - nx, y1 - ny), (x0 - nx, y0 - ny)], colour)
        if caps:
            self.circle(x0, y0, width / 2, colour)
            self.circle(x1, y1, width / 2, colour)

    def arc(self, cx, cy, r, a0, a1, width, colour, steps=14):
        """A stroke along a circle from angle a0 to a1 (degrees, clockwise from +x on screen)."""
        pts = [(cx + r * math.cos(math.radians(a0 + (a1 - a0) * i / steps)), cy + r * math.sin(math.radians(a0 + (a1 - a0) * i / steps))) for i in range(steps + 1)]
        for (x0, y0), (x1, y1) in zip(pts, pts[1:]):
            self.line(x0, y0, x1, y1, width, colour)


def fill(img, points, colour):
    """Fills a polygon (canvas pixels) by scanlines through pixel centres; alpha below 255 blends."""
    h, w = len(img), len(img[0])
    ys = [y for _, y in points]
    y0, y1 = max(0, int(min(ys))), min(h - 1, int(max(ys)) + 1)
    edges = list(zip(points, points[1:] + points[:1]))
    for y in range(y0, y1 + 1):
        sy = y + 0.5
        cuts = []
        for (ax, ay), (bx, by) in edges:
            if (ay <= sy < by) or (by <= sy < ay):
                cuts.append(ax + (sy - ay) * (bx - ax) / (by - ay))
        cuts.sort()
        row = img[y]
        for a, b in zip(cuts[::2], cuts[1::2]):
            for x in range(max(0, int(math.ceil(a - 0.5))), min(w, int(math.floor(b - 0.5)) + 1)):
                row[x] = colour if colour[3] == 255 else blend(row[x], colour)


def blend(under, over):
    a = over[3] / 255
    if under[3] == 0:
        return over
    return tuple(int(o * a + u * (1 - a)) for o, u in zip(over[:3], under[:3])) + (max(under[3], over[3]),)


def outline(img, radius, colour=INK):
    """Rings the opaque shapes of a clear canvas with ink, radius pixels wide (row bitmasks)."""
    h, w = len(img), len(img[0])
    rows = [sum(1 << x for x in range(w) if img[y][x][3] > 40) for y in range(h)]
    grown = rows
    for step in range(radius):
        horizontal = [r | (r << 1) | (r >> 1) for r in grown]
        if step % 2:  # alternate square and cross steps for a rounder ring
            grown = [horizontal[y] | (horizontal[y - 1] if y else 0) | (horizontal[y + 1] if y + 1 < h else 0) for y in range(h)]
        else:
            grown = [horizontal[y] | (grown[y - 1] if y else 0) | (grown[y + 1] if y + 1 < h else 0) for y in range(h)]
    mask = (1 << w) - 1
    for y in range(h):
        ring = grown[y] & ~rows[y] & mask
        x = 0
        while ring:
            if ring & 1:
                img[y][x] = colour if img[y][x][3] == 0 else blend(colour, img[y][x])
            ring >>= 1
            x += 1


def downsample(img):
    """Averages SS x SS blocks (colour weighted by alpha)."""
    h, w = len(img) // SS, len(img[0]) // SS
    out = canvas(w, h)
    n = SS * SS
    for y in range(h):
        for x in range(w):
            r = g = b = a = 0
            for j in range(SS):
                row = img[SS * y + j]
                for i in range(SS):
                    p = row[SS * x + i]
                    if p[3]:
                        r += p[0] * p[3]
                        g += p[1] * p[3]
                        b += p[2] * p[3]
                        a += p[3]
            if a:
                out[y][x] = (r // a, g // a, b // a, a // n)
    return out


# ---- the cast's looks ---------------------------------------------------------------------

class Look:
    """What a role looks like: palette from its portrait, body shape and what it carries."""

    def __init__(self, key, shape="human", build=1.0, height=1.0, hair="short", robe=False, cloak=None,
                 weapon=None, extras=(), attack="swing"):
        skin, hair_colour, _, outfit, accent, _ = CAST[key]
        self.key, self.shape, self.build, self.height = key, shape, build, height
        self.skin, self.hair_colour = rgba(skin), rgba(hair_colour) if hair_colour else None
        self.outfit, self.accent = rgba(outfit), rgba(accent)
        self.hair, self.robe, self.cloak, self.weapon = hair, robe, rgba(cloak) if cloak else None, weapon
        self.extras, self.attack = extras, attack


LOOKS = [
    Look("Aldren", hair="short", weapon="sword", extras=("beard", "breastplate", "tabard")),
    Look("Mirelle", build=0.9, hair="braid", cloak=(112, 78, 48), weapon="longbow", extras=("hood", "freckles"), attack="shoot"),
    Look("Tobin", build=1.05, hair="bald", robe=True, weapon="lantern", extras=("round",), attack="cast"),
    Look("Oswin", build=1.35, height=1.04, hair="bald", weapon="hammer", extras=("beard", "tower_shield"), attack="bash"),
    Look("Kestrel", build=0.9, height=1.08, hair="crop", weapon="spear", extras=(), attack="thrust"),
    Look("Lysa", build=0.9, hair="bob", weapon="scroll", extras=("spectacles", "satchel", "coat"), attack="cast"),
    Look("Corvin", build=0.85, hair="tail", cloak=(104, 104, 110), weapon="knives", extras=("patches",), attack="slash"),
    Look("Hana", build=0.95, height=0.9, hair="goggles", weapon="smoke_pot", extras=("apron",), attack="throw"),
    Look("Raider", build=1.12, hair="short", weapon="axe", extras=("beard", "fur_cap", "hide_shield", "war_paint")),
    Look("RaiderBow", hair="bandana", weapon="bow", extras=("war_paint",), attack="shoot"),
    Look("Ashwolf", shape="wolf", attack="bite"),
    Look("Thornback", shape="boar", attack="charge"),
    Look("BogLurker", shape="lurker", attack="grab"),
    Look("CinderShaman", hair="hood", robe=True, weapon="staff", extras=(), attack="cast"),
    Look("Sentinel", shape="statue", build=1.3, height=1.06, attack="slam"),
    Look("Gorran", build=1.4, height=1.1, hair="mane", weapon="great_axe", extras=("beard", "fur_mantle", "war_paint")),
    Look("FordVolunteer", build=0.95, hair="crop", weapon="spear", extras=("freckles",), attack="thrust"),
    Look("FordMilitia", build=1.1, hair="short", weapon="sword", extras=("beard", "helmet", "hide_shield")),
    Look("SentinelLit", shape="statue", build=1.3, height=1.06, extras=("lit",), attack="slam"),
]


# ---- poses ----------------------------------------------------------------------------------

class Pose:
    def __init__(self, dx=0.0, dy=0.0, lean=0.0, bob=0.0, arm=20.0, back_arm=10.0, eyes="open",
                 fall=0.0, kneel=0.0, effect=None, mouth="shut", legs=0.0, strike=False):
        self.dx, self.dy, self.lean, self.bob, self.arm, self.back_arm = dx, dy, lean, bob, arm, back_arm
        self.eyes, self.fall, self.kneel, self.effect, self.mouth, self.legs = eyes, fall, kneel, effect, mouth, legs
        self.strike = strike  # the weapon follows the arm; otherwise it rests as its holder carries it


# Front-arm angles (degrees from hanging straight down, forward positive) for each attack kind.
ATTACKS = {
    "swing": [(-150, None), (40, "swoosh"), (70, None), (30, None)],
    "bash": [(10, None), (60, "impact"), (50, None), (25, None)],
    "thrust": [(60, None), (88, "streak"), (85, None), (50, None)],
    "shoot": [(80, None), (88, "arrow"), (86, None), (40, None)],
    "cast": [(120, "glow"), (150, "burst"), (130, "burst_small"), (40, None)],
    "slash": [(-130, None), (60, "swoosh"), (95, None), (30, None)],
    "throw": [(-140, None), (110, "pot"), (80, "smoke"), (30, None)],
    "bite": [(0, None), (0, "bite"), (0, None), (0, None)],
    "charge": [(0, None), (0, "dust"), (0, None), (0, None)],
    "grab": [(10, None), (95, "reach"), (80, None), (30, None)],
    "slam": [(-150, None), (40, "impact"), (60, None), (20, None)],
}


# Long weapons are carried upright, held out before the body so they clear the face.
REST_ARM = {"spear": 50, "staff": 50, "great_axe": 50}
CARRIED = {"spear": 165, "staff": 165, "great_axe": 155}


def poses(look, row):
    if row == "Idle":
        rest = REST_ARM.get(look.weapon, 20)
        return [Pose(bob=0, arm=rest), Pose(bob=0.8, arm=rest), Pose(bob=1.6, arm=rest), Pose(bob=0.4, arm=rest, eyes="shut")]
    if row == "Attack":
        kind = ATTACKS[look.attack]
        moves = [(-2, -9), (7, 10), (8, 6), (3, 2)]
        out = []
        for i, ((dx, lean), (arm, effect)) in enumerate(zip(moves, kind)):
            if look.attack in ("shoot", "cast"):  # casters and archers stand their ground
                dx, lean = dx * 0.3, lean * 0.3
            if look.attack == "charge":
                dx, lean = [(-4, -4), (8, 8), (9, 4), (4, 1)][i]
            elif look.shape in BEASTS:
                dx, lean = dx * 0.45, lean * 0.6
            out.append(Pose(dx=dx, lean=lean, arm=arm, back_arm=[-10, 30, 20, 10][i], effect=effect,
                            eyes="fierce" if i in (1, 2) else "open", mouth="open" if i == 1 else "shut", legs=[0, 1, 1, 0][i],
                            strike=True))
        return out
    if row == "Hit":
        return [Pose(dx=-5, lean=-14, arm=-30, back_arm=-40, eyes="wince", mouth="open", effect="hit"),
                Pose(dx=-2, lean=-6, arm=0, back_arm=-10, eyes="wince")]
    if look.shape in BEASTS:
        return [Pose(dx=-2, lean=-8, eyes="wince", mouth="open"), Pose(dx=-3, fall=-30, eyes="shut"),
                Pose(dx=-3, fall=-65, eyes="shut"), Pose(dx=-3, fall=-90, eyes="shut")]
    return [Pose(dx=-2, lean=-12, kneel=4, arm=-20, back_arm=-30, eyes="wince", mouth="open"),
            Pose(dx=6, fall=-35, kneel=7, arm=-40, back_arm=-50, eyes="shut"),
            Pose(dx=22, fall=-72, kneel=8, arm=-60, back_arm=-60, eyes="shut"),
            Pose(dx=30, fall=-90, kneel=8, arm=-80, back_arm=-80, eyes="shut")]


# ---- human figures -------------------------------------------------------------------------

def human(pen, look, pose):
    w, h = look.build, look.height
    statue = look.shape == "statue"
    body, dark = look.outfit, shade(look.outfit, 0.72)
    skin = look.skin
    legs_top = -16 * h + pose.kneel
    # Figure units: the head sits on a short body, chibi-style.
    top = -40 * h + pose.bob + pose.kneel
    head_y = top - 16.5
    shoulder = (8 * w, top + 4)
    back_shoulder = (-8 * w, top + 4)

    if look.cloak:  # behind everything
        pen.poly([(-11 * w, top + 1), (9 * w, top + 1), (12 * w, -3), (-16 * w, -1)], look.cloak)
        if "patches" in look.extras:
            pen.rect(-12 * w, -18, -6 * w, -12, shade(look.cloak, 0.8))
    if look.hair == "braid":
        for i in range(4):
            pen.circle(-12, head_y + 4 + i * 5, 3.2 - i * 0.3, look.hair_colour)
    if look.hair == "tail":
        pen.ellipse(-15, head_y + 2, 5, 3.5, look.hair_colour)
    if "fur_mantle" in look.extras:
        pen.ellipse(-2, top + 3, 19 * w * 0.8, 7, look.hair_colour)
    if look.weapon == "longbow" and pose.arm < 70:  # slung across the back
        pen.arc(-2, top + 12, 22, 200, 300, 2.4, WOOD)
    if look.weapon == "great_axe" and pose.arm < 0:
        weapon(pen, look, back_shoulder, pose.arm, pose)

    # Back arm (the far side, in shade).
    if look.weapon == "knives":
        weapon(pen, look, back_shoulder, pose.back_arm, pose)
    arm(pen, look, back_shoulder, pose.back_arm, shade(body, 0.6), shade(skin, 0.8))
    if "hide_shield" in look.extras:
        x, y = limb_end(back_shoulder, pose.back_arm, 13)
        pen.circle(x - 2, y, 10, (150, 112, 76, 255))
        pen.circle(x - 2, y, 7, (176, 138, 98, 255))
        pen.circle(x - 2, y, 2.2, STEEL)

    # Legs and boots, or the hem of a robe.
    if look.robe:
        pen.poly([(-11 * w, top + 12), (11 * w, top + 12), (14 * w, -1), (-14 * w, -1)], body)
        pen.rect(-14 * w, -4, 14 * w, -1, dark)
        for side in (-1, 1):
            pen.ellipse(side * 6 + 2, -0.5, 5, 2.5, BOOTS)
    else:
        spread = pose.legs * 3
        for side, tone in ((-1, shade(body, 0.5)), (1, shade(body, 0.6))):
            x0 = side * (2 + spread) - (5 if side < 0 else 0)
            pen.rect(x0, legs_top, x0 + 5.5 * w, -3, tone if not statue else shade(look.hair_colour, 0.9))
            pen.poly([(x0 - 0.5, -5), (x0 + 5.5 * w + 2, -5), (x0 + 5.5 * w + 3, 0), (x0 - 0.5, 0)],
                     BOOTS if not statue else shade(look.hair_colour, 0.8))

    # Torso.
    if statue:
        pen.rect(-13 * w, top, 13 * w, legs_top + 1, body)
        pen.rect(-14 * w, top - 1, 14 * w, top + 5, shade(body, 0.8))
        pen.circle(1, top + 11, 4.5, shade(look.accent, 0.8))
        pen.circle(1, top + 11, 2.6, FLAME)
        pen.line(6 * w, top + 5, 10 * w, top + 18, 1.1, shade(body, 0.55), caps=False)
        if "lit" in look.extras:
            for (x0, y0), (x1, y1) in (((-9, 3), (-4, 12)), ((-4, 12), (-7, 20)), ((5, 16), (9, 24))):
                pen.line(x0 * w, top + y0, x1 * w, top + y1, 1.4, EMBER, caps=False)
    else:
        pen.poly([(-10 * w, top), (10 * w, top), (11.5 * w, legs_top + 2), (-11.5 * w, legs_top + 2)], body)
        pen.ellipse(0, top + 1, 10.5 * w, 3.5, body)
    if "tabard" in look.extras:
        pen.poly([(-5, top + 10), (7, top + 10), (8, legs_top + 7), (-6, legs_top + 7)], shade(body, 0.85))
    if "breastplate" in look.extras:
        pen.poly([(-10 * w, top - 0.5), (10 * w, top - 0.5), (10.5 * w, top + 15), (-10.5 * w, top + 15)], look.accent)
        pen.ellipse(0, top + 1, 10.5 * w, 3.5, look.accent)
        pen.line(1, top + 3, 6, top + 10, 1.0, shade(look.accent, 0.55), caps=False)  # the old scar
        pen.rect(-10.5 * w, top + 13, 10.5 * w, top + 15, shade(look.accent, 0.75))
    if "coat" in look.extras:
        pen.line(1, top + 2, 2, legs_top + 2, 1.0, shade(body, 0.6), caps=False)
        for y in (top + 5, top + 10):
            pen.circle(3.5, y, 0.9, WHITE)
    if "apron" in look.extras:
        pen.poly([(-7 * w, top + 5), (9 * w, top + 5), (10 * w, -4 + pose.kneel * 0.4), (-6 * w, -4 + pose.kneel * 0.4)], LEATHER)
        for x in (-4, 1, 6):
            pen.rect(x, top + 13, x + 3.6, top + 17, shade(look.accent, 0.9))
    if "satchel" in look.extras:
        pen.line(-8 * w, top + 1, 8 * w, top + 13, 1.6, LEATHER)
        pen.rect(-11 * w, top + 11, -3 * w, top + 18, LEATHER)
        pen.rect(-10 * w, top + 9, -8 * w, top + 12, WHITE)
    if not look.robe and not statue:
        pen.rect(-11 * w, legs_top, 11.5 * w, legs_top + 2.6, (70, 52, 40, 255))
        pen.rect(0, legs_top - 0.2, 3, legs_top + 2.8, BRASS)
    if look.robe:
        pen.rect(-10.5 * w, top + 12, 10.5 * w, top + 14, shade(body, 0.65))
    if "fur_mantle" in look.extras:
        for x in (-9, -3, 3, 9):
            pen.ellipse(x * w, top + 3, 5, 4, look.hair_colour)

    head(pen, look, head_y, pose)

    if "tower_shield" in look.extras:
        # Held before the body; it swings with the front arm when the guardian bashes.
        pen.push()
        pen.turn(max(0, pose.arm - 10) * 0.25, shoulder[0], shoulder[1])
        sx = 13 * w * 0.85
        pen.rect(sx - 8, top - 3, sx + 8, -4 + pose.kneel * 0.5, shade(body, 0.5))
        pen.rect(sx - 6.5, top - 1.5, sx + 6.5, -5.5 + pose.kneel * 0.5, (118, 88, 62, 255))
        pen.line(sx, top + 1, sx, -9, 1.6, look.accent)
        for i, y in enumerate((top + 5, top + 11, top + 17)):
            s = 1 if i % 2 else -1
            pen.poly([(sx, y), (sx + s * 4.5, y - 2), (sx, y + 2.4)], look.accent)
        pen.pop()

    if not (look.weapon == "great_axe" and pose.arm < 0):
        weapon(pen, look, shoulder, pose.arm, pose)
    arm(pen, look, shoulder, pose.arm, shade(body, 0.82), skin)
    effect(pen, look, shoulder, pose)


def limb_end(shoulder, angle, length):
    r = math.radians(angle)
    return (shoulder[0] + math.sin(r) * length, shoulder[1] + math.cos(r) * length)


def arm(pen, look, shoulder, angle, sleeve, hand):
    length = 12 * (1.1 if look.build > 1.2 else 1.0)
    x, y = limb_end(shoulder, angle, length)
    width = 5.2 * (look.build ** 0.5)
    if look.shape == "statue":
        sleeve, hand, width = shade(look.outfit, 0.85), shade(look.outfit, 1.1), 7
    pen.line(shoulder[0], shoulder[1], x, y, width, sleeve)
    pen.circle(x, y, width * 0.55, hand)


def weapon_direction(look, angle, pose):
    """Where the held weapon points (degrees from straight down, forward positive): along the arm,
    or as its holder carries it between blows (spear and staff upright, the lantern hanging)."""
    kind = look.weapon
    if kind == "lantern":
        return 0
    if kind in CARRIED and not pose.strike:
        return CARRIED[kind]
    if kind == "spear":
        return 180 - (angle - 20) * 1.32
    if kind == "staff":
        return 180 - (angle - 20) * 0.35
    return angle


def weapon(pen, look, shoulder, angle, pose):
    """The held weapon, in the hand at the end of the arm."""
    kind = look.weapon
    if kind is None:
        return
    length = 12 * (1.1 if look.build > 1.2 else 1.0)
    hx, hy = limb_end(shoulder, angle, length)
    pen.push()
    pen.move(hx, hy)
    pen.turn(-weapon_direction(look, angle, pose))  # weapon space: the grip at the origin, pointing down +y
    if kind == "sword":
        pen.rect(-1.6, 2, 1.6, 21, STEEL)
        pen.poly([(-1.6, 21), (1.6, 21), (0, 24.5)], STEEL)
        pen.line(0, 3, 0, 20, 0.6, WHITE, caps=False)
        pen.rect(-5, 0.5, 5, 2.5, BRASS)
        pen.rect(-1, -3.5, 1, 0.5, LEATHER)
    elif kind == "axe":
        pen.line(0, -4, 0, 20, 2.2, WOOD)
        pen.poly([(0, 13), (7.5, 10), (9, 21), (0, 19)], STEEL)
        pen.line(8.2, 11, 9, 20, 0.8, WHITE, caps=False)
    elif kind == "great_axe":
        pen.line(0, -10, 0, 28, 2.8, WOOD)
        for s in (-1, 1):
            pen.poly([(0, 17), (s * 10, 12), (s * 12, 29), (0, 25)], STEEL)
        pen.line(0, -10, 0, -6, 3.2, (70, 52, 40, 255))
    elif kind == "hammer":
        pen.line(0, -3, 0, 15, 2.2, WOOD)
        pen.rect(-4.5, 13, 4.5, 19, STEEL_DARK)
    elif kind == "spear":
        pen.line(0, -20, 0, 32, 1.8, WOOD)
        pen.poly([(-2.2, 32), (0, 41), (2.2, 32)], STEEL)
        pen.poly([(0.8, 25), (8, 28.5), (0.8, 31)], look.accent)
    elif kind in ("longbow", "bow"):
        size = 17 if kind == "longbow" else 13
        pen.arc(-size * 0.55, 0, size, -62, 62, 2.0, WOOD)
        top = (-size * 0.55 + size * math.cos(math.radians(-62)), size * math.sin(math.radians(-62)))
        bottom = (top[0], -top[1])
        drawn = pose.effect is None and pose.arm > 60
        if drawn:  # string pulled back with an arrow nocked
            pen.line(top[0], top[1], -7, 0, 0.5, WHITE, caps=False)
            pen.line(-7, 0, bottom[0], bottom[1], 0.5, WHITE, caps=False)
            pen.line(-7, 0, 11, 0, 0.9, WOOD, caps=False)
            pen.poly([(11, -1.8), (14.5, 0), (11, 1.8)], EMBER if kind == "bow" else STEEL)
        else:
            pen.line(top[0], top[1], bottom[0], bottom[1], 0.5, WHITE, caps=False)
    elif kind == "lantern":
        pen.line(0, 0, 0, 4, 0.6, INK, caps=False)
        pen.rect(-3.2, 4, 3.2, 11, BRASS)
        pen.rect(-2.2, 5, 2.2, 10, FLAME)
        pen.poly([(-3.6, 4), (3.6, 4), (0, 1.5)], shade(BRASS, 0.8))
    elif kind == "scroll":
        pen.rect(-2, 0, 6, 5, (236, 226, 196, 255))
        pen.circle(-2, 2.5, 2.5, (210, 196, 160, 255))
        pen.line(0, 2, 4, 2, 0.5, (200, 80, 40, 255), caps=False)
    elif kind == "knives":
        pen.poly([(-1.2, 1), (1.2, 1), (0, 11)], STEEL)
        pen.rect(-1, -2, 1, 1, LEATHER)
    elif kind == "smoke_pot":
        if pose.effect not in ("pot", "smoke"):
            pen.circle(0, 3.5, 4, (92, 96, 90, 255))
            pen.rect(-1.5, -1.5, 1.5, 0.5, LEATHER)
            pen.line(0, -1.5, 1.5, -4, 0.7, EMBER, caps=False)
    elif kind == "staff":
        pen.line(0, -26, 0, 22, 2.0, WOOD)
        pen.circle(0, 24, 4.2, shade(look.accent, 0.7))
        pen.circle(0, 24, 2.6, FLAME)
    pen.pop()
    if kind == "knives":  # the second knife in the back hand
        pass


def head(pen, look, y, pose):
    skin, hair = look.skin, look.hair_colour
    r = 16.5 if "round" not in look.extras else 17.5
    x = 1.5
    statue = look.shape == "statue"
    if look.hair == "hood":
        pen.ellipse(x - 1, y + 1, r + 2.5, r + 2, look.outfit)
        pen.poly([(x - 10, y - 14), (x - 1, y - 26), (x + 4, y - 14)], look.outfit)
    if look.hair == "mane":
        pen.ellipse(x - 2, y + 1, r + 4, r + 3, hair)
    if statue:
        pen.rect(x - 13, y - 13, x + 13, y + 14, look.outfit)
        pen.rect(x - 14, y - 15, x + 14, y - 8, shade(look.outfit, 0.8))
        pen.line(x + 6, y + 2, x + 10, y + 10, 1.0, shade(look.outfit, 0.55), caps=False)
        if "lit" in look.extras:
            pen.line(x - 8, y - 12, x - 3, y - 3, 1.3, EMBER, caps=False)
        eye = (FLAME if "lit" in look.extras else EMBER) if pose.eyes not in ("shut",) else shade(look.outfit, 0.6)
        for ex in (x + 2, x + 9):
            pen.rect(ex - 2.5, y - 2, ex + 2.5, y + 1, eye)
        return
    if look.hair == "hood":
        pen.circle(x + 1.5, y + 1.5, r - 2.5, shade(skin, 0.55))  # a face in the hood's shadow
    else:
        pen.circle(x, y, r, skin)
        pen.ellipse(x + r - 1.5, y + 3, 2.2, 3, shade(skin, 0.92))  # nose, to the front
    if hair and look.hair in ("short", "braid", "crop", "tail", "goggles", "bob", "mane", "bandana"):
        pen.poly([(x - r - 0.5, y + 3)] + [(x + (r + 0.8) * math.cos(math.radians(a)), y + (r + 0.8) * math.sin(math.radians(a)))
                                          for a in range(180, 346, 12)] + [(x + r - 3, y - 4), (x + 2, y - 7), (x - 6, y - 4), (x - r + 3, y + 4)], hair)
        if look.hair == "bob":
            pen.rect(x - r - 0.5, y - 4, x - r + 5, y + 10, hair)
        if look.hair == "crop":
            pen.poly([(x - 6, y - r - 0.5), (x - 2, y - r - 4), (x + 2, y - r - 0.5)], hair)
    if look.hair == "bandana":
        pen.poly([(x - r - 0.5, y - 3), (x + r + 0.5, y - 5), (x + r, y - 10), (x - r + 1, y - 8)], look.accent)
        pen.poly([(x - r, y - 5), (x - r - 7, y - 1), (x - r - 5, y + 3)], look.accent)
    if look.hair == "bald":
        pen.ellipse(x - 4, y - 9, 4, 2.2, shade(skin, 1.15))  # the shine of a shaved head
    if "fur_cap" in look.extras:
        pen.poly([(x - r - 1, y - 2)] + [(x + (r + 1.5) * math.cos(math.radians(a)), y - 1 + (r + 1.5) * math.sin(math.radians(a)))
                                        for a in range(180, 361, 15)], (120, 92, 64, 255))
        pen.poly([(x - 9, y - 13), (x - 14, y - 24), (x - 4, y - 15)], WHITE)  # a horn
        pen.poly([(x + 8, y - 14), (x + 13, y - 25), (x + 3, y - 16)], WHITE)
    if "helmet" in look.extras:
        pen.poly([(x + (r + 1) * math.cos(math.radians(a)), y - 2 + (r + 1) * math.sin(math.radians(a))) for a in range(180, 361, 15)], STEEL_DARK)
        pen.rect(x - r - 4, y - 4, x + r + 4, y - 1.5, STEEL)
    if "beard" in look.extras:
        beard = hair if hair else (60, 50, 40, 255)
        pen.poly([(x - 2, y + 5), (x + 4, y + 9), (x + 9, y + 9.5), (x + r - 1.5, y + 6), (x + r - 3, y + 12), (x + 6, y + r + 1.5), (x - 1, y + 13)], beard)
    if "war_paint" in look.extras:
        pen.rect(x + 2, y - 2.5, x + r - 1, y - 0.5, (176, 40, 36, 255))
    eyes(pen, look, x, y, pose)
    if "freckles" in look.extras:
        for fx, fy in ((x + 5, y + 4), (x + 8, y + 5), (x + 11, y + 4)):
            pen.circle(fx, fy, 0.6, (170, 100, 60, 255))
    if look.hair == "goggles":
        for gx in (x + 3, x + 10):
            pen.circle(gx, y - 10, 3.4, shade(look.accent, 0.75))
            pen.circle(gx, y - 10, 2.3, (170, 220, 230, 255))
        pen.line(x - r + 1, y - 9, x + r - 1, y - 11, 1.2, LEATHER, caps=False)


def eyes(pen, look, x, y, pose):
    glow = look.hair == "hood"
    for ex in (x + 4.5, x + 11):
        if pose.eyes == "shut":
            pen.line(ex - 1.8, y + 0.5, ex + 1.8, y + 0.5, 0.9, INK)
        elif pose.eyes == "wince":
            pen.line(ex - 1.8, y - 1, ex + 1.6, y + 0.5, 0.9, INK)
            pen.line(ex + 1.6, y + 0.5, ex - 1.8, y + 2, 0.9, INK)
        else:
            pen.ellipse(ex, y, 1.7, 2.5, EMBER if glow else INK)
            if not glow:
                pen.circle(ex + 0.6, y - 0.9, 0.6, WHITE)
            if pose.eyes == "fierce":
                pen.line(ex - 2.2, y - 4, ex + 2.2, y - 2.6, 0.9, INK)
    if "spectacles" in look.extras:
        for ex in (x + 4.5, x + 11):
            ring(pen, ex, y, 3.3, 0.7, (40, 40, 52, 255))
        pen.line(x + 7.8, y - 0.5, x + 7.8, y - 0.5, 0.6, (40, 40, 52, 255))
    if pose.mouth == "open" and look.hair != "hood":
        pen.ellipse(x + 9, y + 8, 1.6, 1.2, (110, 40, 40, 255))


def ring(pen, cx, cy, r, width, colour):
    pen.arc(cx, cy, r, 0, 360, width, colour, steps=18)


def effect(pen, look, shoulder, pose):
    """What flies from an attack: a swoosh, a spark, an arrow, fire, smoke."""
    e = pose.effect
    if e is None:
        return
    if e == "swoosh":
        for i, a in enumerate((8, 4)):
            pen.arc(shoulder[0] - 2, shoulder[1] + 2, 22 + i * 3, -70, 70, 2.2 - i, (255, 255, 255, 150 - i * 50))
    elif e == "impact":
        cx, cy = shoulder[0] + 20, shoulder[1] + 6
        for a in range(0, 360, 45):
            r = math.radians(a)
            pen.line(cx + math.cos(r) * 3, cy + math.sin(r) * 3, cx + math.cos(r) * 8, cy + math.sin(r) * 8, 1.4, (255, 236, 170, 220))
    elif e == "streak":
        for i in range(3):
            pen.line(shoulder[0] + 14, shoulder[1] + 3 + i * 3 - 3, shoulder[0] + 30, shoulder[1] + 3 + i * 3 - 3, 0.8, (255, 255, 255, 140))
    elif e == "arrow":
        y = shoulder[1] + 0.5
        tip = EMBER if look.weapon == "bow" else STEEL
        pen.line(shoulder[0] + 16, y, shoulder[0] + 34, y, 0.9, WOOD, caps=False)
        pen.poly([(shoulder[0] + 34, y - 1.8), (shoulder[0] + 38, y), (shoulder[0] + 34, y + 1.8)], tip)
        if look.weapon == "bow":
            pen.circle(shoulder[0] + 37, y, 2.4, (255, 190, 80, 200))
    elif e in ("glow", "burst", "burst_small"):
        hx, hy = limb_end(shoulder, pose.arm, 12)
        if look.weapon == "staff":
            r = math.radians(weapon_direction(look, pose.arm, pose))
            hx, hy = hx + math.sin(r) * 24, hy + math.cos(r) * 24
        colour = (255, 236, 160) if look.key == "Tobin" else (255, 150, 60)
        size = {"glow": 5, "burst": 9, "burst_small": 6}[e]
        pen.circle(hx, hy, size, rgba(colour, 90))
        pen.circle(hx, hy, size * 0.6, rgba(colour, 170))
        pen.circle(hx, hy, size * 0.3, (255, 250, 230, 255))
        if e == "burst" and look.key != "Tobin":
            for i in range(3):
                pen.circle(hx + 10 + i * 5, hy + 2 - i * 2, 3 - i * 0.6, rgba((255, 120 + i * 30, 40), 220))
    elif e == "pot":
        pen.circle(shoulder[0] + 22, shoulder[1] - 6, 4, (92, 96, 90, 255))
        pen.line(shoulder[0] + 22, shoulder[1] - 10, shoulder[0] + 20, shoulder[1] - 13, 0.8, EMBER, caps=False)
    elif e == "smoke":
        for i, (sx, sy) in enumerate(((26, 4), (32, 0), (30, 8), (37, 5))):
            pen.circle(shoulder[0] + sx, shoulder[1] + sy, 4.5 - i * 0.4, (200, 204, 196, 200))
    elif e == "hit":
        cx, cy = 12, -34
        for a in range(20, 360, 60):
            r = math.radians(a)
            pen.line(cx + math.cos(r) * 4, cy + math.sin(r) * 4, cx + math.cos(r) * 9, cy + math.sin(r) * 9, 1.4, (255, 255, 255, 220))
    elif e in ("bite", "dust", "reach"):
        pass


# ---- beasts ---------------------------------------------------------------------------------

def wolf(pen, look, pose):
    fur, dark, body = look.skin, look.hair_colour, look.outfit
    belly = shade(fur, 1.3)
    b = pose.bob * 0.6
    gait = pose.legs
    pen.poly([(-17, -24 + b), (-27, -33 + b), (-33, -31 + b), (-30, -23 + b), (-19, -18 + b)], dark)  # bushy tail
    pen.poly([(-30, -31 + b), (-33, -31 + b), (-32, -27 + b)], shade(EMBER, 0.8))  # an ember-singed tip
    for lx in (-13, 7):  # far legs
        pen.line(lx + 2, -15 + b, lx + 2 - gait * 3, -1, 3.8, shade(body, 0.65))
    pen.ellipse(-3, -19 + b, 17, 8.5, body)  # body
    pen.ellipse(-2, -23.5 + b, 13, 3.5, dark)  # the dark back
    pen.ellipse(-1, -15.5 + b, 11, 4, belly)
    for lx in (-15, 5):  # near legs
        pen.line(lx, -14 + b, lx + gait * 4, -1, 4.2, fur)
        pen.ellipse(lx + gait * 4 + 1, -0.5, 3.0, 1.6, dark)
    # Head: big, lowered and forward when it bites.
    pen.push()
    bite = pose.effect == "bite"
    pen.move(12 + (6 if bite else 0), -31 + b + (4 if bite else 0))
    pen.ellipse(-4, 6, 8, 6, dark)  # ruff
    pen.poly([(-7, -5), (-6, -16), (0, -8)], dark)  # ears
    pen.poly([(-1, -7), (3, -17), (6, -6)], dark)
    pen.poly([(-4.5, -7), (-4.5, -13), (-1.5, -8)], shade(EMBER, 0.55))
    pen.ellipse(0, 0, 10, 9, fur)
    jaw = 4 if pose.mouth == "open" or bite else 0
    pen.poly([(4, -3), (17, 0), (17, 4), (5, 5)], fur)  # muzzle
    pen.poly([(5, 2), (16, 3.5), (15, 5), (5, 5)], belly)
    if jaw:
        pen.poly([(5, 4), (15, 5 + jaw), (13, 7.5 + jaw), (4, 7)], shade(fur, 0.8))
        pen.poly([(8, 4.6), (9.5, 7), (11, 4.8)], WHITE)
        pen.poly([(12, 5), (13, 7.2), (14, 5.2)], WHITE)
    pen.circle(17, 1, 1.8, INK)
    if pose.eyes in ("shut", "wince"):
        pen.line(2.5, -3, 7.5, -2, 1.1, INK)
    else:
        pen.line(2, -5.5, 8, -3.8, 1.0, INK)  # a scowl
        pen.ellipse(5.5, -2.3, 2.4, 1.8, EMBER)
        pen.circle(6, -2.5, 0.9, (255, 244, 190, 255))
    pen.pop()


def boar(pen, look, pose):
    fur, dark, body = look.skin, look.hair_colour, look.outfit
    b = pose.bob * 0.6
    gait = pose.legs
    for lx in (-14, 6):
        pen.line(lx + 3, -14 + b, lx + 3 - gait * 2, -1, 5, shade(body, 0.65))
    for i in range(7):  # the thorny ridge
        x = -20 + i * 6.5
        ht = 9 + (i % 2) * 4
        pen.poly([(x - 3.5, -30 + b + abs(i - 3) * 1.2), (x + 1, -30 - ht + b + abs(i - 3) * 1.5), (x + 3.5, -29 + b + abs(i - 3) * 1.2)], dark)
    pen.ellipse(-2, -20 + b, 24, 13, body)
    pen.ellipse(0, -15 + b, 16, 6, shade(body, 1.2))
    for lx in (-16, 4):
        pen.line(lx, -12 + b, lx + gait * 3, -1, 5.5, fur)
        pen.ellipse(lx + gait * 3 + 0.5, -0.5, 3.6, 1.8, INK)
    pen.push()
    low = 5 if pose.effect == "dust" else 0
    pen.move(18, -21 + b + low)
    pen.turn(12 if low else 0)
    pen.poly([(-6, -9), (-4, -16), (0, -9)], dark)  # ear
    pen.ellipse(0, 0, 11, 10, fur)
    pen.poly([(4, -4), (16, -1), (16, 6), (5, 7)], fur)  # snout
    pen.ellipse(16, 2.5, 2.5, 4, shade(fur, 1.35))
    pen.circle(16.4, 1.6, 0.8, INK)
    pen.circle(16.4, 3.6, 0.8, INK)
    pen.poly([(10, 5), (17, -3), (12, 7)], look.accent)  # tusk
    if pose.eyes in ("shut", "wince"):
        pen.line(3, -4, 7, -3, 1, INK)
    else:
        pen.circle(5, -3.5, 1.6, INK)
        pen.circle(5.5, -4, 0.5, WHITE)
    pen.pop()
    if pose.effect == "dust":
        for i, (sx, sy) in enumerate(((-24, -3), (-30, -6), (-20, -7))):
            pen.circle(sx, sy, 3.5 - i * 0.5, (186, 166, 130, 170))


def lurker(pen, look, pose):
    skin, dark, body = look.skin, look.hair_colour, look.outfit
    b = pose.bob
    pen.ellipse(0, -1, 22, 4, shade(dark, 0.8))  # its pool of mud
    reach = pose.effect == "reach"
    arm_angle = pose.arm
    # The far arm.
    x, y = limb_end((-10, -30 + b), pose.back_arm, 20)
    pen.line(-10, -30 + b, x, y, 6, shade(body, 0.7))
    pen.poly([(-16, -2), (-15, -30 + b), (-8, -46 + b), (8, -48 + b), (17, -32 + b), (18, -2)], body)  # hunched mound
    for mx in (-11, -3, 6, 13):
        pen.ellipse(mx, -8, 2, 5, dark)  # mud drips
    for i, rx in enumerate((-6, 0, 7)):  # reeds on its back
        pen.line(rx, -44 + b - i, rx - 3 + i * 2, -60 + b - i * 2, 1.4, shade(dark, 1.3))
    pen.ellipse(6, -34 + b, 9, 7, skin)  # face
    if pose.eyes in ("shut", "wince"):
        for ex in (3, 10):
            pen.line(ex - 2, -35 + b, ex + 2, -34 + b, 1, INK)
    else:
        for ex in (3, 10):
            pen.circle(ex, -35 + b, 2.4, look.accent)
            pen.circle(ex + 0.5, -35.5 + b, 0.9, WHITE)
    pen.rect(2, -29 + b, 12, -27.5 + b, INK)
    length = 25 if reach else 20
    x, y = limb_end((12, -28 + b), arm_angle, length)
    pen.line(12, -28 + b, x, y, 6.5, body)
    for k in (-1, 0, 1):
        r = math.radians(arm_angle)
        pen.line(x, y, x + math.sin(r) * 5 + k * 2.5 * math.cos(r), y + math.cos(r) * 5 - k * 2.5 * math.sin(r), 1.5, dark)


# ---- one frame ------------------------------------------------------------------------------

def frame(look, pose):
    img = canvas(CELL * SS, CELL * SS)
    pen = Pen(img)
    shadow_w = {"wolf": 32, "boar": 36, "lurker": 30}.get(look.shape, 17 * look.build)
    lying = pose.fall / -90 if look.shape not in BEASTS else 0
    pen.ellipse(pose.dx * 0.6 + lying * (pose.dx * 0.4 - 37), 1, shadow_w + lying * 16, 4.2, (0, 0, 0, 80))
    layer = canvas(CELL * SS, CELL * SS)
    pen = Pen(layer)
    pen.move(pose.dx, pose.dy - (0 if look.shape in BEASTS else pose.fall / -90 * 9 * look.build ** 2))
    if look.shape in BEASTS:
        k = BEAST_SIZE[look.shape]
        pen.scale(k, k, 0, 0)
        pen.turn(pose.lean * 0.6, 0, 0)
        if pose.fall:  # beasts sink onto their bellies and roll a little
            sink = pose.fall / -90
            pen.scale(1 + 0.1 * sink, 1 - 0.45 * sink, 0, 0)
            pen.turn(-8 * sink, 0, 0)
        {"wolf": wolf, "boar": boar, "lurker": lurker}[look.shape](pen, look, pose)
    else:
        pen.scale(look.height ** 0.2, 1, 0, 0)
        pen.turn(pose.lean + pose.fall, 0, -2)
        human(pen, look, pose)
    outline(layer, radius=4)
    for y in range(len(img)):
        row, top = img[y], layer[y]
        for x in range(len(row)):
            if top[x][3]:
                row[x] = top[x] if top[x][3] == 255 or row[x][3] == 0 else blend(row[x], top[x])
    return downsample(img)


SHEET = """<!-- {key}'s unit sheet (tools/art/make_unit_sheets.py): idle, attack, hit and die rows, facing right. -->
<Settings format="2" type="SpriteSheet">
  <texture asset="Battle/Units/{key}_Frames"/>
  <pixelsPerUnit>{ppu}</pixelsPerUnit>
  <pivot>0.5 0.35</pivot>
  <cellSize>{cell} {cell}</cellSize>
  <rows>
{rows}
  </rows>
</Settings>
"""


def sheet(look):
    width = max(n for _, n in ROWS) * CELL
    img = canvas(width, len(ROWS) * CELL)
    for r, (row, count) in enumerate(ROWS):
        for i, pose in enumerate(poses(look, row)[:count]):
            cell = frame(look, pose)
            for y in range(CELL):
                img[r * CELL + y][i * CELL:(i + 1) * CELL] = cell[y]
    return width, len(ROWS) * CELL, img


def main(only=None):
    # Every unit template's look: the roles' prefabs, and the special forms stage files turn them into.
    found = re.findall(r"<prefab>(\w+)</prefab>", Path("assets/Role_Data.xml").read_text(encoding="utf-8"))
    for stage in sorted(Path("assets/Stage").glob("*.xml")):
        found += re.findall(r"<Specialprefab>(\w+)</Specialprefab>", stage.read_text(encoding="utf-8"))
    roles = list(dict.fromkeys(found))
    looks = {look.key: look for look in LOOKS}
    missing = [r for r in roles if r not in looks]
    assert not missing, f"no look for {missing}"
    OUT.mkdir(parents=True, exist_ok=True)
    rows = "\n".join(f'    <item name="{name}" frames="{count}"/>' for name, count in ROWS)
    for key in roles:
        if only and key not in only:
            continue
        width, height, img = sheet(looks[key])
        write_png(OUT / f"{key}_Frames.png", width, height, img)
        (OUT / f"{key}_Sheet.asset.xml").write_text(SHEET.format(key=key, ppu=PPU, cell=CELL, rows=rows), encoding="utf-8")


if __name__ == "__main__":
    import sys
    main(sys.argv[1:] or None)
