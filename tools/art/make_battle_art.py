"""Draws the battle board's art: a sheet of board cells per terrain (with the board's rim and the
ring that marks a unit's side), the reachable-cell marker and the HP bar parts.

Board cells are 78 x 78 pixels at 78 pixels to a world unit, about one texture pixel to one screen
pixel at 1280x720. The terrains are the chapter's battle places: the valley's grass, the dirt road
to the ford, the ford's shallows and the flagstones of old walls; each has plain variants so a
field does not read as one stamp. Every cell is edged a little darker, so the 6 x 8 grid reads
under the units. The unit figures are drawn by make_unit_sheets.py.

Standard library only. Run from the repository root: python3 tools/art/make_battle_art.py
It writes assets/Battle/Board_Frames.png (cut by Board_Sheet.asset.xml) and the marker and bars.
"""
import math
from pathlib import Path

from make_shared_icons import canvas, write_png

OUT = Path("assets/Battle")
CELL = 100
TILE = 78
# Terrain rows of the sheet, top to bottom, with their variants.
TERRAINS = (("Grass", 3), ("Road", 2), ("Ford", 2), ("Stone", 2))
RIM = (48, 44, 34, 255)
RING = (60, 22)


def noise(x, y, seed):
    """A fixed pseudo-random number in 0..1 for a pixel."""
    n = (x * 374761393 + y * 668265263 + seed * 2147483647) & 0xFFFFFFFF
    n = ((n ^ (n >> 13)) * 1274126177) & 0xFFFFFFFF
    return (n & 0xFFFF) / 0xFFFF


def mix(a, b, t):
    return tuple(int(x + (y - x) * t) for x, y in zip(a, b))


def tint(c, k):
    return tuple(max(0, min(255, int(v * k))) for v in c)


def smooth(x, y, seed, size):
    """Value noise at a scale of size pixels, 0..1."""
    gx, gy = x / size, y / size
    x0, y0 = int(gx), int(gy)
    fx, fy = gx - x0, gy - y0
    fx, fy = fx * fx * (3 - 2 * fx), fy * fy * (3 - 2 * fy)
    a, b = noise(x0, y0, seed), noise(x0 + 1, y0, seed)
    c, d = noise(x0, y0 + 1, seed), noise(x0 + 1, y0 + 1, seed)
    return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy


def ground(seed, low, high, size=9):
    """A tile of mottled ground between two colours."""
    tile = []
    for y in range(TILE):
        row = []
        for x in range(TILE):
            t = 0.65 * smooth(x, y, seed, size) + 0.35 * noise(x // 2, y // 2, seed + 1)
            row.append(mix(low, high, t))
        tile.append(row)
    return tile


def dot(tile, cx, cy, r, colour, alpha=1.0):
    for y in range(max(0, int(cy - r - 1)), min(TILE, int(cy + r + 2))):
        for x in range(max(0, int(cx - r - 1)), min(TILE, int(cx + r + 2))):
            d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
            if d <= r:
                tile[y][x] = mix(tile[y][x], colour, alpha * min(1.0, r - d + 0.5))


def blade(tile, x, y, length, lean, colour):
    for i in range(length):
        px, py = int(x + lean * i / length), y - i
        if 0 <= px < TILE and 0 <= py < TILE:
            tile[py][px] = colour


def grass(variant):
    tile = ground(11 + variant, (86, 118, 64), (112, 146, 78))
    for i in range(26):
        x, y = int(noise(i, variant, 3) * 74) + 2, int(noise(i, variant, 4) * 70) + 6
        blade(tile, x, y, 3 + int(noise(i, variant, 5) * 3), 2 * noise(i, variant, 6) - 1,
              (72, 102, 54) if i % 3 else (140, 172, 96))
    if variant == 1:  # a few field flowers
        for i, colour in enumerate(((236, 226, 150), (240, 240, 232), (236, 226, 150), (214, 160, 200))):
            dot(tile, 12 + noise(i, 9, 7) * 54, 12 + noise(i, 9, 8) * 54, 1.6, colour)
    if variant == 2:  # a worn patch
        for y in range(TILE):
            for x in range(TILE):
                d = math.hypot((x - 46) / 18, (y - 30) / 12)
                if d < 1:
                    tile[y][x] = mix(tile[y][x], (120, 116, 76), 0.5 * (1 - d))
    return tile


def road(variant):
    tile = ground(21 + variant, (126, 100, 70), (152, 124, 88), size=7)
    for i in range(14):  # pebbles
        x, y = 4 + noise(i, variant, 13) * 70, 4 + noise(i, variant, 14) * 70
        dot(tile, x, y, 1.2 + noise(i, variant, 15) * 1.2, (176, 158, 128) if i % 2 else (98, 80, 58))
    if variant == 1:  # a cart rut and a tuft at the edge
        for y in range(TILE):
            x = 26 + int(4 * math.sin(y / 11))
            for dx in range(3):
                tile[y][x + dx] = tint(tile[y][x + dx], 0.82)
        for i in range(5):
            blade(tile, 64 + i * 2, 74, 4, 1, (92, 122, 62))
    return tile


def ford(variant):
    tile = ground(31 + variant, (62, 112, 128), (84, 142, 150), size=11)
    for i in range(5):  # stones under the shallows
        dot(tile, 8 + noise(i, variant, 23) * 62, 8 + noise(i, variant, 24) * 62, 3 + noise(i, variant, 25) * 2.5,
            (118, 138, 130), 0.55)
    for i in range(7):  # ripples
        y = 6 + int(noise(i, variant, 26) * 66)
        x0 = int(noise(i, variant, 27) * 56)
        for x in range(x0, min(TILE, x0 + 10 + int(noise(i, variant, 28) * 10))):
            yy = y + int(1.2 * math.sin(x / 3))
            tile[yy][x] = mix(tile[yy][x], (196, 228, 230), 0.7)
    if variant == 1:  # reeds at the bank
        for i in range(7):
            blade(tile, 6 + i * 3, 76, 9 + int(noise(i, 5, 29) * 7), 1.5 - noise(i, 5, 30) * 3, (96, 122, 66))
    return tile


def stone(variant):
    tile = ground(41 + variant, (132, 130, 122), (158, 156, 146), size=6)
    mortar = (96, 94, 88)
    # Flagstones: two courses of slabs, the joints offset between courses.
    joints = ((0, 30, 60), (14, 44)) if variant == 0 else ((0, 24, 52), (10, 40, 66))
    for course, xs in enumerate(joints):
        y0, y1 = course * 39, course * 39 + 39
        for x in range(TILE):
            tile[y0][x] = tile[min(TILE - 1, y1 - 1)][x] = mortar
        for jx in xs:
            for y in range(y0, y1):
                tile[y][jx] = mortar
    for i in range(10):  # pits and lichen
        dot(tile, 4 + noise(i, variant, 33) * 70, 4 + noise(i, variant, 34) * 70, 1.3,
            (112, 110, 102) if i % 3 else (140, 150, 96))
    if variant == 1:  # a crack with moss in it
        x = 48
        for y in range(8, 34):
            x += int(noise(y, 3, 35) * 3) - 1
            tile[y][x] = mortar
            if y % 4 == 0:
                tile[y][x + 1] = (104, 128, 70)
    return tile


def edge(tile):
    """Darkens the cell's border so the grid reads."""
    for y in range(TILE):
        for x in range(TILE):
            d = min(x, y, TILE - 1 - x, TILE - 1 - y)
            if d == 0:
                tile[y][x] = tint(tile[y][x], 0.72)
            elif d == 1:
                tile[y][x] = tint(tile[y][x], 0.88)
    return tile


def board_sheet():
    width = max(n for _, n in TERRAINS) * TILE
    height = len(TERRAINS) * TILE + TILE
    img = canvas(width, height)
    draw = {"Grass": grass, "Road": road, "Ford": ford, "Stone": stone}
    for r, (name, count) in enumerate(TERRAINS):
        for v in range(count):
            tile = edge(draw[name](v))
            for y in range(TILE):
                img[r * TILE + y][v * TILE:(v + 1) * TILE] = [c + (255,) for c in tile[y]]
    top = len(TERRAINS) * TILE
    for y in range(TILE):  # the rim: one solid unit, stretched around the board
        img[top + y][0:TILE] = [RIM] * TILE
    # The ring under a unit: white, so each side tints it; a soft fill inside a bright band.
    w, h = RING
    for y in range(h):
        for x in range(w):
            d = math.hypot((x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2))
            if d <= 1:
                a = 255 if d > 0.72 else 70
                img[top + y][TILE + x] = (255, 255, 255, int(a * min(1.0, (1 - d) * w / 2 + 0.3)))
    return width, height, img


SHEET = """<!-- The board's sheet (tools/art/make_battle_art.py): a row of cells per terrain with its variants, the board's rim and the ring a unit stands on (white: each side tints it). -->
<Settings format="2" type="SpriteSheet">
  <texture asset="Battle/Board_Frames"/>
  <pixelsPerUnit>{tile}</pixelsPerUnit>
  <cellSize>{tile} {tile}</cellSize>
  <rows>
{rows}
  </rows>
  <slices>
    <item name="Rim" rect="0 {top} {tile} {tile}"/>
    <item name="Ring" rect="{tile} {top} {rw} {rh}"/>
  </slices>
</Settings>
"""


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


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    width, height, img = board_sheet()
    write_png(OUT / "Board_Frames.png", width, height, img)
    rows = "\n".join(f'    <item name="{name}" frames="{count}"/>' for name, count in TERRAINS)
    (OUT / "Board_Sheet.asset.xml").write_text(
        SHEET.format(tile=TILE, rows=rows, top=len(TERRAINS) * TILE, rw=RING[0], rh=RING[1]), encoding="utf-8")
    write_png(OUT / "Battle_AreaMove.png", CELL, CELL, area_marker())
    write_png(OUT / "Battle_BarFrame.png", 84, 14, bar_frame())
    write_png(OUT / "Battle_BarFill.png", 80, 10, bar_fill())


if __name__ == "__main__":
    main()
