"""Draws the login panel's card: a dark panel in a double amber frame with thorn sprigs in its
corners, the Thornlight Company's crest (a white thorn before a lantern glow) at the top, and a
rule under the title.

Standard library only. Run from the repository root: python3 tools/art/make_login_art.py
"""
import math
from pathlib import Path

from make_shared_icons import write_png

OUT = Path("assets/UI/Login_Card.png")
W, H = 840, 560

FACE_TOP, FACE_LOW = (32, 40, 56), (19, 24, 34)
AMBER, AMBER_DIM = (214, 178, 108), (142, 118, 74)
THORN = (238, 234, 222)
GLOW = (255, 196, 102)

# The crest's centre and the title rule's height, in pixels from the top.
CREST_X, CREST_Y = W // 2, 78
RULE_Y = 186


def noise(x, y):
    """A fixed grain, so the picture comes out the same on every run."""
    n = (x * 374761393 + y * 668265263) & 0xFFFFFFFF
    n = ((n ^ (n >> 13)) * 1274126177) & 0xFFFFFFFF
    return ((n >> 16) & 0xFF) / 255.0 - 0.5


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(round(x + (y - x) * t) for x, y in zip(a, b))


def blend(img, x, y, colour, alpha):
    if 0 <= x < W and 0 <= y < H and alpha > 0:
        r, g, b, a = img[y][x]
        img[y][x] = mix((r, g, b), colour, alpha) + (a,)


def disc(img, cx, cy, radius, colour, soft=1.0):
    for y in range(int(cy - radius - 1), int(cy + radius + 2)):
        for x in range(int(cx - radius - 1), int(cx + radius + 2)):
            d = math.hypot(x - cx, y - cy)
            blend(img, x, y, colour, max(0.0, min(1.0, (radius - d) / soft + 0.5)))


def stroke(img, x0, y0, x1, y1, width, colour):
    steps = int(max(abs(x1 - x0), abs(y1 - y0)) * 2) + 1
    for i in range(steps + 1):
        t = i / steps
        disc(img, x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, width / 2, colour)


def thorn(img, x, y, dx, dy, size, colour):
    """A small triangle leaning along (dx, dy) from its base at (x, y)."""
    length = math.hypot(dx, dy)
    ux, uy = dx / length, dy / length
    for i in range(int(size * 2)):
        t = i / (size * 2)
        disc(img, x + ux * size * t, y + uy * size * t, max(0.6, size * 0.2 * (1 - t)), colour)


def face():
    img = []
    for y in range(H):
        base = mix(FACE_TOP, FACE_LOW, y / H)
        row = []
        for x in range(W):
            # A faint vignette and grain, like worn leather.
            edge = min(x, y, W - 1 - x, H - 1 - y)
            dark = 0.18 * max(0.0, 1 - edge / 90)
            grain = noise(x, y) * 6
            row.append(tuple(max(0, min(255, round(c * (1 - dark) + grain))) for c in base) + (255,))
        img.append(row)
    return img


def frames(img):
    for y in range(H):
        for x in range(W):
            edge = min(x, y, W - 1 - x, H - 1 - y)
            if edge < 4:
                img[y][x] = AMBER + (255,)
            elif edge == 11:
                img[y][x] = AMBER_DIM + (255,)


def corner_sprig(img, cx, cy, sx, sy):
    """A thorn sprig curling out of a corner; (sx, sy) point into the card."""
    points = []
    for i in range(24):
        t = i / 23
        angle = t * math.pi / 2
        points.append((cx + sx * (18 + 64 * math.sin(angle) * (1 - 0.35 * t)), cy + sy * (18 + 64 * (1 - math.cos(angle)) * 0.6 + 10 * t)))
    for (x0, y0), (x1, y1) in zip(points, points[1:]):
        stroke(img, x0, y0, x1, y1, 3, AMBER_DIM)
    for i in (5, 11, 17):
        x, y = points[i]
        thorn(img, x, y, sx * 0.4, -sy, 9, AMBER_DIM)
        thorn(img, x, y, -sx * 0.3, sy, 7, AMBER_DIM)


def crest(img):
    disc(img, CREST_X, CREST_Y, 48, AMBER, soft=1.5)
    disc(img, CREST_X, CREST_Y, 44, FACE_TOP, soft=1.5)
    # The lantern glow behind the thorn, inside the ring.
    for y in range(CREST_Y - 44, CREST_Y + 44):
        for x in range(CREST_X - 44, CREST_X + 44):
            d = math.hypot(x - CREST_X, y - CREST_Y)
            if d < 43:
                blend(img, x, y, GLOW, 0.7 * max(0.0, 1 - d / 42) ** 1.2)
    # The white thorn, as painted on Oswin's shield: a gently bent stem, thorns left and right
    # leaning up and out.
    stem = [(CREST_X + 5 * math.sin(t / 10 * math.pi) - 2, CREST_Y + 32 - t * 6.6) for t in range(11)]
    for (x0, y0), (x1, y1) in zip(stem, stem[1:]):
        stroke(img, x0, y0, x1, y1, 5, THORN)
    for i, k in enumerate((2, 4, 6, 8)):
        side = 1 if i % 2 == 0 else -1
        x, y = stem[k]
        thorn(img, x + side * 1.5, y, side, -0.75, 16 - i, THORN)
    disc(img, stem[-1][0], stem[-1][1] - 2, 3, THORN)


def rule(img):
    for x in range(110, W - 110):
        t = abs(x - W / 2) / (W / 2 - 110)
        alpha = max(0.0, 1 - t ** 3)
        blend(img, x, RULE_Y, AMBER, alpha)
        blend(img, x, RULE_Y + 1, AMBER_DIM, alpha * 0.6)
    disc(img, W / 2, RULE_Y, 4, AMBER)


def main():
    img = face()
    frames(img)
    corner_sprig(img, 0, 0, 1, 1)
    corner_sprig(img, W - 1, 0, -1, 1)
    corner_sprig(img, 0, H - 1, 1, -1)
    corner_sprig(img, W - 1, H - 1, -1, -1)
    crest(img)
    rule(img)
    OUT.parent.mkdir(parents=True, exist_ok=True)
    write_png(OUT, W, H, img)


if __name__ == "__main__":
    main()
