"""Draws the battle board's art: the 6 x 8 board, the reachable-cell marker, the HP bar parts and
one board token per unit kind (the full-body figure of the panel art, standing on a base in its
side's colour: blue for the company, red for its enemies).

Sprites are 100 pixels to a world unit: a board cell is 100 x 100. Shapes are drawn at twice the
size and averaged down, so edges stay smooth when the board is shown at 1280x720.

Standard library only. Run from the repository root: python3 tools/art/make_battle_art.py
"""
from pathlib import Path

from make_panel_art import CAST, Pen, ellipse, figure, outline, rect, shade
from make_shared_icons import canvas, write_png

OUT = Path("assets/Battle")
CELL = 100

# The board: two tones of trodden grass, a faint grid and a darker rim.
GRASS = ((112, 134, 84), (98, 120, 74))
GRID = (70, 86, 54, 255)
RIM = (54, 64, 44, 255)

# The token sides: base fill and ring.
SIDES = {"Player": ((70, 120, 200), (170, 205, 255)), "Enemy": ((176, 60, 52), (255, 170, 150))}

# Tokens drawn, with their side; the first of each side is the look of the side's base template.
TOKENS = {
    "Aldren": "Player", "Mirelle": "Player", "Tobin": "Player", "Oswin": "Player", "Kestrel": "Player",
    "Lysa": "Player", "Corvin": "Player", "Hana": "Player", "FordVolunteer": "Player", "FordMilitia": "Player",
    "Raider": "Enemy", "Ashwolf": "Enemy", "RaiderBow": "Enemy", "Thornback": "Enemy", "BogLurker": "Enemy",
    "CinderShaman": "Enemy", "Sentinel": "Enemy", "SentinelLit": "Enemy",
}

# How tall the figure stands in the full-body layout (512 high), by kind, so beasts fill their token.
HEIGHT = {"Ashwolf": 460, "Thornback": 420, "BogLurker": 440}


def noise(x, y, seed):
    """A fixed pseudo-random number in 0..1 for a pixel."""
    n = (x * 374761393 + y * 668265263 + seed * 2147483647) & 0xFFFFFFFF
    n = ((n ^ (n >> 13)) * 1274126177) & 0xFFFFFFFF
    return (n & 0xFFFF) / 0xFFFF


def board():
    width, height = 6 * CELL, 8 * CELL
    img = canvas(width, height)
    for y in range(height):
        for x in range(width):
            cx, cy = x // CELL, y // CELL
            base = GRASS[(cx + cy) % 2]
            k = 0.94 + 0.1 * noise(x // 4, y // 4, 7)
            img[y][x] = tuple(min(255, int(c * k)) for c in base) + (255,)
    for i in range(7):  # grid lines between columns
        rect(img, i * CELL - 1, 0, i * CELL + 1, height, GRID)
    for j in range(9):
        rect(img, 0, j * CELL - 1, width, j * CELL + 1, GRID)
    for t in range(4):  # the rim
        for x in range(width):
            img[t][x] = img[height - 1 - t][x] = RIM
        for y in range(height):
            img[y][t] = img[y][width - 1 - t] = RIM
    return img


def area_marker():
    """A reachable cell: a pale blue wash with a bright inner border."""
    img = canvas(CELL, CELL)
    for y in range(CELL):
        for x in range(CELL):
            edge = min(x, y, CELL - 1 - x, CELL - 1 - y)
            if edge < 4:
                continue
            img[y][x] = (150, 210, 255, 200) if edge < 9 else (120, 190, 255, 80)
    return img


def bar_frame():
    img = canvas(84, 14, (16, 18, 24, 235))
    for x in range(84):
        img[0][x] = img[13][x] = (230, 230, 220, 255)
    for y in range(14):
        img[y][0] = img[y][83] = (230, 230, 220, 255)
    return img


def bar_fill():
    # White: the renderer tints it (green for the HP, pale for the part a hit would take).
    return canvas(80, 10, (255, 255, 255, 255))


def downsample(img):
    """Averages 2 x 2 blocks (colour weighted by alpha)."""
    h, w = len(img) // 2, len(img[0]) // 2
    out = canvas(w, h)
    for y in range(h):
        for x in range(w):
            px = [img[2 * y + j][2 * x + i] for j in (0, 1) for i in (0, 1)]
            a = sum(p[3] for p in px)
            if a == 0:
                continue
            out[y][x] = tuple(sum(p[c] * p[3] for p in px) // a for c in range(3)) + (a // 4,)
    return out


def token(key, side):
    size = 2 * CELL
    img = canvas(size, size)
    fill, ring = SIDES[side]
    ellipse(img, size / 2, size * 0.87, size * 0.4, size * 0.11, shade(fill, 0.55))
    ellipse(img, size / 2, size * 0.86, size * 0.37, size * 0.09, ring + (255,))
    ellipse(img, size / 2, size * 0.86, size * 0.32, size * 0.07, fill + (255,))
    layer = canvas(size, size)
    scale = size * 0.93 / HEIGHT.get(key, 500)
    figure(Pen(layer, scale, size / 2 - 128 * scale, size * 0.92 - 490 * scale), key)
    outline(layer, thickness=3)
    for y in range(size):
        for x in range(size):
            if layer[y][x][3]:
                img[y][x] = layer[y][x]
    return downsample(img)


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    write_png(OUT / "Battle_Board.png", 6 * CELL, 8 * CELL, board())
    write_png(OUT / "Battle_AreaMove.png", CELL, CELL, area_marker())
    write_png(OUT / "Battle_BarFrame.png", 84, 14, bar_frame())
    write_png(OUT / "Battle_BarFill.png", 80, 10, bar_fill())
    for key, side in TOKENS.items():
        assert key in CAST, key
        write_png(OUT / f"Battle_{key}.png", CELL, CELL, token(key, side))


if __name__ == "__main__":
    main()
