"""Draws the battle HUD's phase banners, its end-turn button plate and the plain tint the board's
time of day and weather are shown with.

A banner is a wide ribbon across the middle of the screen in its side's colour (green for the
allied units the computer plays, blue for the company, red for its enemies), fading out towards
its swallow-tailed ends, with a bright rule along both edges; the phase's name is drawn over it by
the HUD in the current language. The button plate is a dark rounded plate with a warm border. The
tint is one white world unit that the battle field stretches over the view and colours.

Shapes are drawn at twice the size and averaged down, so edges stay smooth at 1280x720.

Standard library only. Run from the repository root: python3 tools/art/make_battle_hud_art.py
"""
from pathlib import Path

from make_battle_art import downsample
from make_panel_art import polygon, rect, shade
from make_shared_icons import canvas, write_png

OUT = Path("assets/Battle")

BANNER_W, BANNER_H = 960, 120
BANNERS = {"Friendly": (64, 140, 84), "Player": (58, 104, 186), "Enemy": (170, 52, 46)}

BUTTON_W, BUTTON_H = 220, 64
PLATE = (30, 36, 30)
BORDER = (214, 178, 96)


def banner(colour):
    w, h = 2 * BANNER_W, 2 * BANNER_H
    img = canvas(w, h)
    notch = 70  # depth of the swallow-tail cut at each end
    polygon(img, [(0, 0), (w - 1, 0), (w - 1 - notch, h / 2), (w - 1, h - 1), (0, h - 1), (notch, h / 2)], colour + (255,))
    rule = shade(colour, 1.9)[:3]
    for y in range(h):
        for x in range(w):
            r, g, b, a = img[y][x]
            if a == 0:
                continue
            # Brighter in the middle band, the rules near both edges, fading towards the ends.
            edge = min(y, h - 1 - y)
            if 10 <= edge < 16:
                r, g, b = rule
            else:
                k = 0.8 + 0.35 * (1 - abs(y - h / 2) / (h / 2))
                r, g, b = (min(255, int(c * k)) for c in (r, g, b))
            side = min(x, w - 1 - x) / (w * 0.22)
            img[y][x] = (r, g, b, int(235 * min(1.0, side)))
    return downsample(img)


def button_plate():
    w, h = 2 * BUTTON_W, 2 * BUTTON_H
    img = canvas(w, h)
    radius = 22
    for y in range(h):
        for x in range(w):
            dx = max(radius - x, x - (w - 1 - radius), 0)
            dy = max(radius - y, y - (h - 1 - radius), 0)
            d = (dx * dx + dy * dy) ** 0.5
            if d > radius:
                continue
            inner = min(x, y, w - 1 - x, h - 1 - y)
            if d > radius - 5 or inner < 5:
                img[y][x] = BORDER + (255,)
            else:
                k = 1.0 + 0.3 * (1 - y / h)
                img[y][x] = tuple(min(255, int(c * k)) for c in PLATE) + (240,)
    rect(img, 14, 12, w - 14, 16, shade(BORDER, 0.7))  # a thin inner highlight under the top edge
    return downsample(img)


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    for name, colour in BANNERS.items():
        write_png(OUT / f"Battle_Banner{name}.png", BANNER_W, BANNER_H, banner(colour))
    write_png(OUT / "Battle_ButtonPlate.png", BUTTON_W, BUTTON_H, button_plate())
    tint = canvas(100, 100)
    rect(tint, 0, 0, 100, 100, (255, 255, 255, 255))
    write_png(OUT / "Battle_Tint.png", 100, 100, tint)


if __name__ == "__main__":
    main()
