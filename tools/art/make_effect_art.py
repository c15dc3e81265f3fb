"""Draws the attack effects of the battle: one sprite sheet whose rows are short animations of six
frames each, played at 14 frames a second by the effect templates (assets/Battle/Effects).

Rows, top to bottom:
  Slash, Impact, Pierce, Fire, Poison, Blood, Heal: hit effects in their own colours;
  Flash, Blast, Thrust, Spark: white shapes (a ring, a shock wave, a forward streak, a star) that
  the templates tint, so one drawing serves several skills.
Every animation flares in its first frames and fades out by its last, so an effect reads at a
glance and leaves nothing behind. Cells are 128 x 128 pixels at 100 pixels to a world unit (the sheet's default) (a board
cell is one unit), drawn at twice the size and averaged down. The chain counter's badge is drawn too.

Standard library only. Run from the repository root: python3 tools/art/make_effect_art.py
It writes assets/Battle/Effects/Effects_Frames.png, its cut Effects_Sheet.asset.xml and
assets/Battle/Battle_ChainBadge.png.
"""
import math
from pathlib import Path

from make_battle_art import downsample
from make_shared_icons import canvas, write_png

OUT = Path("assets/Battle/Effects")
CELL = 128
SS = 2  # supersampling
FRAMES = 6
ROWS = ("Slash", "Impact", "Pierce", "Fire", "Poison", "Blood", "Heal", "Flash", "Blast", "Thrust", "Spark")

WHITE = (255, 255, 255)
GOLD = (255, 214, 110)
STEEL = (214, 226, 240)
EMBER = (255, 128, 36)
FLAME = (255, 222, 120)
VENOM = (120, 210, 70)
VENOM_DARK = (60, 130, 40)
BLOOD = (200, 30, 40)
BLOOD_DARK = (120, 10, 20)
MEND = (130, 240, 150)
INK = (22, 20, 26)


# ---- blending shapes on a supersampled cell ------------------------------------------------

def plot(img, x, y, colour, alpha):
    """Lays colour over the pixel with the given opacity (0..1)."""
    if alpha <= 0 or not (0 <= x < len(img[0]) and 0 <= y < len(img)):
        return
    alpha = min(alpha, 1.0)
    r, g, b, a = img[y][x]
    base = a / 255
    out = alpha + base * (1 - alpha)
    if out <= 0:
        return
    mix = [(colour[i] * alpha + (r, g, b)[i] * base * (1 - alpha)) / out for i in range(3)]
    img[y][x] = (int(mix[0]), int(mix[1]), int(mix[2]), int(out * 255))


def disc(img, cx, cy, r, colour, alpha=1.0, soft=0.0):
    """A filled circle; soft (0..1) fades its outer part."""
    for y in range(int(cy - r) - 1, int(cy + r) + 2):
        for x in range(int(cx - r) - 1, int(cx + r) + 2):
            d = math.hypot(x - cx, y - cy)
            if d > r:
                continue
            k = 1.0 if soft <= 0 or d < r * (1 - soft) else (r - d) / (r * soft)
            plot(img, x, y, colour, alpha * k)


def band(img, cx, cy, r, width, colour, alpha=1.0, a0=-180.0, a1=180.0):
    """A ring (or a segment of one between the angles a0 and a1, degrees, y down), soft at both edges."""
    for y in range(int(cy - r) - 1, int(cy + r) + 2):
        for x in range(int(cx - r) - 1, int(cx + r) + 2):
            d = math.hypot(x - cx, y - cy)
            inner = r - width
            if d > r or d < inner:
                continue
            ang = math.degrees(math.atan2(y - cy, x - cx))
            if not a0 <= ang <= a1:
                continue
            edge = min(d - inner, r - d) / max(width / 2, 1)
            plot(img, x, y, colour, alpha * min(1.0, 0.35 + edge))


def stroke(img, x0, y0, x1, y1, w0, w1, colour, alpha=1.0):
    """A line tapering from width w0 at its start to w1 at its end."""
    dx, dy = x1 - x0, y1 - y0
    length2 = dx * dx + dy * dy or 1
    r = max(w0, w1) / 2
    for y in range(int(min(y0, y1) - r) - 1, int(max(y0, y1) + r) + 2):
        for x in range(int(min(x0, x1) - r) - 1, int(max(x0, x1) + r) + 2):
            t = max(0.0, min(1.0, ((x - x0) * dx + (y - y0) * dy) / length2))
            half = (w0 + (w1 - w0) * t) / 2
            d = math.hypot(x - x0 - t * dx, y - y0 - t * dy)
            if d <= half:
                plot(img, x, y, colour, alpha * min(1.0, 0.4 + (half - d) / max(half, 1)))


def star(img, cx, cy, r, colour, alpha=1.0):
    """A four-pointed sparkle."""
    stroke(img, cx - r, cy, cx + r, cy, r * 0.28, r * 0.28, colour, alpha)
    stroke(img, cx, cy - r, cx, cy + r, r * 0.28, r * 0.28, colour, alpha)
    stroke(img, cx - r * 0.5, cy, cx + r * 0.5, cy, r * 0.5, r * 0.5, colour, alpha)
    disc(img, cx, cy, r * 0.3, WHITE, alpha)


def teardrop(img, cx, base_y, height, width, colour, alpha=1.0):
    """A flame tongue: round at the bottom, pointed at the top."""
    for y in range(int(base_y - height), int(base_y + width / 2) + 1):
        for x in range(int(cx - width / 2) - 1, int(cx + width / 2) + 2):
            if y >= base_y - width / 2:
                inside = math.hypot(x - cx, y - (base_y - width / 2)) <= width / 2
            else:
                k = max(0.0, (y - (base_y - height)) / max(height - width / 2, 1))
                inside = abs(x - cx) <= width / 2 * k ** 0.7
            if inside:
                plot(img, x, y, colour, alpha)


# ---- the animations: each draws frame f (0..5) into a supersampled cell --------------------

S = CELL * SS
C = S / 2
FADE = (0.85, 1.0, 1.0, 0.8, 0.5, 0.22)


def slash(img, f):
    """A bright crescent cut across the unit, from its upper left to its lower right."""
    sweep = (50, 100, 125, 132, 136, 138)[f]
    a0 = -118
    cx, cy, r = C - 40, C + 40, 100 + 3 * f
    band(img, cx, cy, r, 34 - 4 * f, GOLD, FADE[f], a0, a0 + sweep)
    band(img, cx, cy, r - 8, 14 - 2 * f, WHITE, FADE[f], a0 + 6, a0 + sweep - 4)


def impact(img, f):
    """A burst: a ring widening and shards flying out."""
    t = f / (FRAMES - 1)
    band(img, C, C, 30 + 70 * t, 18 - 12 * t, EMBER, FADE[f] * 0.9)
    for i in range(8):
        ang = math.radians(i * 45 + 22)
        r0, r1 = 20 + 60 * t, 40 + 72 * t
        stroke(img, C + r0 * math.cos(ang), C + r0 * math.sin(ang), C + r1 * math.cos(ang), C + r1 * math.sin(ang),
               12, 2, FLAME, FADE[f])
    if f < 3:
        disc(img, C, C, 34 - 8 * f, WHITE, 0.95, soft=0.5)


def pierce(img, f):
    """An arrow's strike: a streak coming in from the upper left, then a small burst."""
    if f < 3:
        tip = 0.55 + 0.15 * f
        stroke(img, C - 110, C - 110, C - 110 + 110 * tip * 1.4, C - 110 + 110 * tip * 1.4, 4, 12, STEEL, 0.95)
    t = max(0, f - 1) / (FRAMES - 2)
    band(img, C, C, 18 + 54 * t, 12 - 8 * t, STEEL, FADE[f])
    for i in range(6):
        ang = math.radians(i * 60 + 15)
        r0, r1 = 14 + 40 * t, 30 + 56 * t
        stroke(img, C + r0 * math.cos(ang), C + r0 * math.sin(ang), C + r1 * math.cos(ang), C + r1 * math.sin(ang),
               8, 2, WHITE, FADE[f] * (1 if f > 0 else 0.3))


def fire(img, f):
    """Flame tongues leaping up from the unit's feet and dying down."""
    grow = (0.5, 0.9, 1.0, 0.9, 0.65, 0.35)[f]
    base = S * 0.8
    for dx, h, w in ((-46, 110, 46), (46, 100, 44), (-18, 150, 56), (22, 140, 54), (0, 176, 60)):
        teardrop(img, C + dx, base, h * grow, w * (0.6 + 0.4 * grow), EMBER, FADE[f])
        teardrop(img, C + dx, base, h * grow * 0.62, w * 0.5 * (0.6 + 0.4 * grow), FLAME, FADE[f])
    for i in range(4):
        y = base - 60 - f * 22 - i * 24
        disc(img, C + (-30, 24, -8, 40)[i], y, 6, FLAME, FADE[f] * 0.8)


def poison(img, f):
    """Green bubbles rising and bursting."""
    for i, (dx, start, size) in enumerate(((-40, 0.0, 20), (30, 0.15, 24), (-6, 0.3, 18), (44, 0.45, 14), (-30, 0.6, 16))):
        t = f / (FRAMES - 1) - start
        if t < 0:
            continue
        y = S * 0.75 - 150 * t
        r = size * (0.6 + t)
        if t > 0.55:
            band(img, C + dx, y, r * 1.4, 6, VENOM, FADE[f])
        else:
            disc(img, C + dx, y, r, VENOM_DARK, 0.85)
            disc(img, C + dx - r * 0.3, y - r * 0.3, r * 0.35, (220, 255, 180), 0.9)
    band(img, C, S * 0.78, 60 + 10 * f, 10, VENOM, FADE[f] * 0.6, 0, 180)


def blood(img, f):
    """Drops sprayed out of the wound, arcing down."""
    t = f / (FRAMES - 1)
    for i in range(9):
        ang = math.radians(-160 + i * 17)
        speed = 80 + (i * 37) % 50
        x = C + speed * t * math.cos(ang)
        y = C + speed * t * math.sin(ang) + 90 * t * t
        r = (13 + (i * 13) % 8) * (1 - 0.45 * t)
        disc(img, x, y, r, BLOOD, FADE[f])
        disc(img, x - r * 0.3, y - r * 0.3, r * 0.4, (250, 120, 120), FADE[f] * 0.8)
    if f < 2:
        disc(img, C, C, 28, BLOOD_DARK, 0.8, soft=0.6)


def heal(img, f):
    """Sparkles rising through a soft green ring."""
    t = f / (FRAMES - 1)
    band(img, C, S * 0.72, 70 + 20 * t, 16, MEND, FADE[f] * 0.7)
    for i, (dx, start) in enumerate(((-44, 0.0), (36, 0.12), (-8, 0.25), (52, 0.38), (-34, 0.5))):
        k = t - start
        if k < 0:
            continue
        star(img, C + dx, S * 0.7 - 150 * k, 18 * (1 - 0.4 * k), (220, 255, 200) if i % 2 else GOLD, FADE[f])


def flash(img, f):
    """A ring flaring out from the caster (white, tinted by the template)."""
    t = f / (FRAMES - 1)
    band(img, C, C, 40 + 76 * t, 26 - 18 * t, WHITE, FADE[f])
    if f < 3:
        disc(img, C, C, 44 - 10 * f, WHITE, 0.7, soft=0.8)


def blast(img, f):
    """A shock wave over an area (white, tinted and scaled up by the template)."""
    t = f / (FRAMES - 1)
    disc(img, C, C, 40 + 70 * t, WHITE, FADE[f] * 0.45, soft=0.7)
    band(img, C, C, 50 + 72 * t, 24 - 14 * t, WHITE, FADE[f])
    for i in range(12):
        ang = math.radians(i * 30)
        r0, r1 = 30 + 60 * t, 50 + 74 * t
        stroke(img, C + r0 * math.cos(ang), C + r0 * math.sin(ang), C + r1 * math.cos(ang), C + r1 * math.sin(ang),
               10, 2, WHITE, FADE[f] * 0.8)


def thrust(img, f):
    """A streak shooting forward (up) and thinning (white, stretched and turned by the template)."""
    reach = (0.45, 0.85, 1.0, 1.0, 1.0, 1.0)[f]
    width = (40, 54, 50, 40, 28, 16)[f]
    top = S - 8 - (S - 16) * reach
    stroke(img, C, S - 8, C, top, width, 4, WHITE, FADE[f])
    stroke(img, C, S - 8, C, top + 20, width * 0.4, 2, WHITE, FADE[f])


def spark(img, f):
    """A star flaring and shrinking (white, tinted by the template)."""
    size = (40, 70, 62, 48, 34, 20)[f]
    disc(img, C, C, size * 1.2, WHITE, FADE[f] * 0.35, soft=0.9)
    star(img, C, C, size, WHITE, FADE[f])


DRAW = {"Slash": slash, "Impact": impact, "Pierce": pierce, "Fire": fire, "Poison": poison, "Blood": blood,
        "Heal": heal, "Flash": flash, "Blast": blast, "Thrust": thrust, "Spark": spark}


def sheet():
    width, height = CELL * FRAMES, CELL * len(ROWS)
    img = canvas(width, height)
    for row, name in enumerate(ROWS):
        for f in range(FRAMES):
            cell = canvas(S, S)
            DRAW[name](cell, f)
            small = downsample(cell)
            for y in range(CELL):
                img[row * CELL + y][f * CELL:(f + 1) * CELL] = small[y]
    return width, height, img


def badge():
    """The backing of the chain counter: an ink disc with a gold rim."""
    size = 48 * SS
    img = canvas(size, size)
    disc(img, size / 2, size / 2, size / 2 - 2, (*GOLD,), 1.0)
    disc(img, size / 2, size / 2, size / 2 - 8, INK, 0.92)
    return downsample(img)


SHEET = """<!-- The attack effects (tools/art/make_effect_art.py): one row of six frames per effect; the last four rows are white, for the templates to tint. -->
<Settings format="2" type="SpriteSheet">
  <texture asset="Battle/Effects/Effects_Frames"/>
  <cellSize>{cell} {cell}</cellSize>
  <rows>
{rows}
  </rows>
</Settings>
"""


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    width, height, img = sheet()
    write_png(OUT / "Effects_Frames.png", width, height, img)
    rows = "\n".join(f'    <item name="{name}" frames="{FRAMES}"/>' for name in ROWS)
    (OUT / "Effects_Sheet.asset.xml").write_text(SHEET.format(cell=CELL, rows=rows), encoding="utf-8")
    write_png(Path("assets/Battle/Battle_ChainBadge.png"), 48, 48, badge())


if __name__ == "__main__":
    main()
