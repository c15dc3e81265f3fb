"""Draws the boot screen and the main menu's art:

- Boot_Backdrop.png: the valley before dawn, the old watchfire lit on its crag, a warm halo
  around the flame and its glow on the crag;
- Boot_ProgressFrame.png and Boot_ProgressFill.png: the progress bar, an amber-rimmed groove
  and the ember gradient that fills it (drawn filled from the left);
- Menu_Panel.png: the dark card behind the main menu's buttons, a double amber frame with
  thorn sprigs in its corners;
- Menu_Confirm.png: the smaller card of the menu's confirmation.

Standard library only. Run from the repository root: python3 tools/art/make_boot_art.py
"""
import math
from pathlib import Path

from make_shared_icons import write_png
from make_title_art import mix, ridge, sequence, sky

OUT = Path("assets/UI")
W, H = 1280, 720

SKY_TOP, SKY_MID, SKY_LOW = (8, 11, 26), (26, 28, 58), (92, 62, 70)
FAR, MID, NEAR = (40, 44, 74), (24, 27, 48), (11, 14, 24)
TOWER = (18, 20, 34)
FLAME, EMBER = (255, 214, 130), (236, 120, 46)
AMBER, AMBER_DIM = (214, 178, 108), (142, 118, 74)
FACE_TOP, FACE_LOW = (30, 38, 54), (17, 22, 32)
THORN = (238, 234, 222)


def backdrop():
    far = [ridge(x, 440, [(36, 0.006, 0.9), (15, 0.019, 2.3), (5, 0.047, 0.1)]) for x in range(W)]
    mid = [ridge(x, 505, [(22, 0.004, 1.4), (10, 0.012, 0.2), (4, 0.041, 2.0)]) for x in range(W)]
    # The crag of the watchfire, left of centre, so the title and the bar keep the middle.
    for x in range(W):
        mid[x] -= 130 * math.exp(-(((x - 300) / 75) ** 2))
    near = [ridge(x, 620, [(12, 0.006, 2.1), (5, 0.023, 0.4)]) for x in range(W)]
    seeds = sequence(2024)
    stars = set()
    for _ in range(220):
        sx = next(seeds) % W
        stars.add((sx, next(seeds) % 380))

    peak = min(range(250, 350), key=lambda x: mid[x])
    top = mid[peak]
    fx, fy = peak, top - 112
    rows = []
    for y in range(H):
        air = sky(y, 480, SKY_TOP, SKY_MID, SKY_LOW)
        row = []
        for x in range(W):
            d = math.hypot(x - fx, (y - fy) * 1.2)
            c = air
            if (x, y) in stars:
                c = mix(air, (230, 228, 214), 0.9 - y / 480)
            # The fire's halo over the sky.
            c = mix(c, EMBER, 0.55 * math.exp(-d / 60))
            if y >= far[x]:
                c = mix(FAR, MID, (y - far[x]) / 260)
            if top - 92 <= y < top + 4 and abs(x - peak) <= 11 + (y - top + 92) * 0.05:
                c = mix(TOWER, EMBER, 0.35 * math.exp(-d / 40))
            if top - 104 <= y < top - 92 and abs(x - peak) <= 17 - (top - 92 - y) * 0.6:
                c = mix(TOWER, EMBER, 0.5)
            if y >= mid[x]:
                c = mix(MID, NEAR, (y - 470) / 220)
                # The crag catches the glow.
                c = mix(c, EMBER, 0.28 * math.exp(-math.hypot(x - fx, y - fy) / 90))
            if y >= near[x]:
                c = NEAR
            # The flame itself: a bright tear above the brazier.
            if y < fy + 8 and abs(x - fx) <= max(0.0, 7 * (1 - ((fy + 8 - y) / 26) ** 2)) and y > fy - 18:
                c = mix(EMBER, FLAME, (fy + 8 - y) / 22)
            row.append(c + (255,))
        rows.append(row)
    write_png(OUT / "Boot_Backdrop.png", W, H, rows)


def progress_bar():
    fw, fh = 640, 28
    frame = []
    for y in range(fh):
        row = []
        for x in range(fw):
            edge = min(x, y, fw - 1 - x, fh - 1 - y)
            if edge < 2:
                c = AMBER + (255,)
            elif edge < 3:
                c = AMBER_DIM + (255,)
            else:
                c = mix((10, 12, 18), (22, 26, 36), y / fh) + (235,)
            row.append(c)
        frame.append(row)
    write_png(OUT / "Boot_ProgressFrame.png", fw, fh, frame)

    iw, ih = 624, 12
    fill = []
    for y in range(ih):
        shine = 1 - abs(y - ih * 0.35) / ih
        fill.append([mix(mix((176, 62, 22), EMBER, x / iw), FLAME, 0.45 * shine * (x / iw)) + (255,) for x in range(iw)])
    write_png(OUT / "Boot_ProgressFill.png", iw, ih, fill)


def card(width, height, name):
    img = []
    for y in range(height):
        img.append([mix(FACE_TOP, FACE_LOW, y / height) + (242,) for _ in range(width)])

    def put(x, y, colour):
        if 0 <= x < width and 0 <= y < height:
            img[y][x] = colour + (255,)

    for y in range(height):
        for x in range(width):
            edge = min(x, y, width - 1 - x, height - 1 - y)
            if edge < 3:
                put(x, y, AMBER)
            elif 8 <= edge < 10:
                put(x, y, AMBER_DIM)
    # A thorn sprig in each corner: a short stem and three thorns, mirrored.
    for sx, sy in ((1, 1), (-1, 1), (1, -1), (-1, -1)):
        ox = 16 if sx > 0 else width - 17
        oy = 16 if sy > 0 else height - 17
        for i in range(34):
            put(ox + sx * i, oy + sy * (i // 3), THORN)
            put(ox + sx * i, oy + sy * (i // 3) + 1, THORN)
        for t in (8, 18, 28):
            for k in range(6):
                put(ox + sx * (t + k // 2), oy + sy * (t // 3 - k), THORN)
    write_png(OUT / name, width, height, img)


def main():
    backdrop()
    progress_bar()
    card(440, 560, "Menu_Panel.png")
    card(640, 280, "Menu_Confirm.png")


if __name__ == "__main__":
    main()
