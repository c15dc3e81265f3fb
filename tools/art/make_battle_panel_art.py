"""Draws the art of the battle HUD's unit panels, buttons and weather indicator.

- HP bar fills for the unit panels, one per side (company blue, enemy red, allies the computer
  plays green), and the dark bar they fill; a square frame behind each effect icon.
- Icons of the HUD's buttons: the objectives flag with the glow that marks it after it opened by
  itself, the speed-up arrows and the normal-speed arrow, the menu bars.
- The weather indicator's icons: three times of day (day, twilight, night) and five weather kinds
  (clear, indoor, cloudy, rain, fog).
- The pictures of the effects over rounds that the unit panels and the "Info" panel show
  ("BuffIcon_" + effect): a disc in the effect's colour (warm for a gain, cold for a loss, red,
  orange, green or grey for damage over rounds) with its sign.
- The result screen's level-up burst behind a row whose level changed.

Shapes are drawn at twice the size and averaged down, so edges stay smooth at 1280x720.

Standard library only. Run from the repository root: python3 tools/art/make_battle_panel_art.py
"""
import math
from pathlib import Path

from make_battle_art import downsample
from make_panel_art import ellipse, line, polygon, rect, shade
from make_shared_icons import canvas, write_png

OUT = Path("assets/Battle")

BAR_W, BAR_H = 220, 14
BARS = {"Player": (74, 132, 222), "Enemy": (212, 72, 60), "Npc": (86, 178, 96)}
ICON = 40
INK = (232, 226, 200, 255)
GOLD = (255, 214, 107, 255)


def bar_fill(colour):
    w, h = 2 * BAR_W, 2 * BAR_H
    img = canvas(w, h)
    for y in range(h):
        k = 1.25 - 0.5 * y / h  # lit from above
        for x in range(w):
            img[y][x] = tuple(min(255, int(c * k)) for c in colour) + (255,)
    rect(img, 0, 2, w, 5, shade(colour, 1.6))
    return downsample(img)


def bar_back():
    w, h = 2 * BAR_W, 2 * BAR_H
    img = canvas(w, h, (16, 20, 15, 255))
    for y in range(h):
        for x in range(w):
            if min(x, y, w - 1 - x, h - 1 - y) < 3:
                img[y][x] = (120, 108, 78, 255)
    return downsample(img)


def buff_frame(size=36):
    w = 2 * size
    img = canvas(w, w)
    for y in range(w):
        for x in range(w):
            edge = min(x, y, w - 1 - x, w - 1 - y)
            img[y][x] = (150, 132, 88, 255) if edge < 4 else (24, 30, 24, 220)
    return downsample(img)


def icon(paint, size=ICON):
    img = canvas(2 * size, 2 * size)
    paint(img, 2 * size)
    return downsample(img)


def flag(img, n):
    line(img, n * 0.28, n * 0.1, n * 0.28, n * 0.92, n * 0.07, INK)
    polygon(img, [(n * 0.3, n * 0.12), (n * 0.86, n * 0.2), (n * 0.72, n * 0.34), (n * 0.86, n * 0.5), (n * 0.3, n * 0.46)], (196, 58, 48, 255))
    ellipse(img, n * 0.28, n * 0.1, n * 0.06, n * 0.06, GOLD)


def glow(width=128, height=64):
    w, h = 2 * width, 2 * height
    img = canvas(w, h)
    for y in range(h):
        for x in range(w):
            edge = min(x, y, w - 1 - x, h - 1 - y)
            if edge < 14:
                a = int(255 * (1 - edge / 14) ** 1.5)
                img[y][x] = GOLD[:3] + (a,)
    return downsample(img)


def speed_up(img, n):
    for left in (0.14, 0.48):
        polygon(img, [(n * left, n * 0.2), (n * (left + 0.36), n * 0.5), (n * left, n * 0.8)], INK)


def speed_normal(img, n):
    polygon(img, [(n * 0.3, n * 0.2), (n * 0.72, n * 0.5), (n * 0.3, n * 0.8)], INK)


def menu(img, n):
    for y in (0.28, 0.5, 0.72):
        line(img, n * 0.2, n * y, n * 0.8, n * y, n * 0.1, INK)


def sun(img, n, colour=(255, 206, 84, 255)):
    for k in range(8):
        a = math.radians(k * 45)
        line(img, n / 2 + math.cos(a) * n * 0.28, n / 2 + math.sin(a) * n * 0.28,
             n / 2 + math.cos(a) * n * 0.44, n / 2 + math.sin(a) * n * 0.44, n * 0.07, colour)
    ellipse(img, n / 2, n / 2, n * 0.22, n * 0.22, colour)


def twilight(img, n):
    ellipse(img, n / 2, n * 0.62, n * 0.3, n * 0.3, (240, 142, 64, 255))
    rect(img, 0, int(n * 0.62), n, n, (0, 0, 0, 0))
    for y in (0.7, 0.82):
        line(img, n * 0.12, n * y, n * 0.88, n * y, n * 0.06, (214, 110, 70, 255))


def night(img, n):
    ellipse(img, n * 0.48, n / 2, n * 0.32, n * 0.32, (226, 222, 180, 255))
    ellipse(img, n * 0.64, n * 0.4, n * 0.28, n * 0.28, (0, 0, 0, 0))
    ellipse(img, n * 0.78, n * 0.72, n * 0.04, n * 0.04, INK)


def clear(img, n):
    ellipse(img, n / 2, n / 2, n * 0.4, n * 0.4, (86, 150, 214, 255))
    polygon(img, [(n / 2, n * 0.22), (n * 0.56, n * 0.44), (n * 0.78, n / 2), (n * 0.56, n * 0.56),
                  (n / 2, n * 0.78), (n * 0.44, n * 0.56), (n * 0.22, n / 2), (n * 0.44, n * 0.44)], (250, 250, 240, 255))


def indoor(img, n):
    polygon(img, [(n * 0.12, n * 0.48), (n / 2, n * 0.14), (n * 0.88, n * 0.48)], (176, 110, 70, 255))
    rect(img, int(n * 0.22), int(n * 0.48), int(n * 0.78), int(n * 0.86), (208, 190, 150, 255))
    rect(img, int(n * 0.42), int(n * 0.6), int(n * 0.58), int(n * 0.86), (96, 66, 44, 255))


def cloud(img, n, colour=(200, 206, 214, 255), top=0.0):
    for cx, cy, r in ((0.34, 0.56, 0.18), (0.54, 0.46, 0.22), (0.72, 0.58, 0.16)):
        ellipse(img, n * cx, n * (cy + top), n * r, n * r, colour)
    rect(img, int(n * 0.2), int(n * (0.56 + top)), int(n * 0.84), int(n * (0.72 + top)), colour)


def rain(img, n):
    cloud(img, n, (150, 160, 176, 255), top=-0.16)
    for x in (0.3, 0.5, 0.7):
        line(img, n * x, n * 0.66, n * (x - 0.06), n * 0.88, n * 0.05, (120, 170, 230, 255))


def fog(img, n):
    for k, y in enumerate((0.3, 0.5, 0.7)):
        pts = [(n * (0.1 + 0.8 * i / 20), n * y + math.sin(i / 20 * math.tau + k) * n * 0.04) for i in range(21)]
        for (x0, y0), (x1, y1) in zip(pts, pts[1:]):
            line(img, x0, y0, x1, y1, n * 0.07, (196, 200, 200, 255))


def effect_disc(colour):
    def paint(img, n):
        ellipse(img, n / 2, n / 2, n * 0.47, n * 0.47, shade(colour, 0.55))
        ellipse(img, n / 2, n / 2, n * 0.41, n * 0.41, colour + (255,))
    return paint


def arrow(img, n, up, colour=INK):
    tip, base = (0.2, 0.56) if up else (0.8, 0.44)
    polygon(img, [(n * 0.26, n * base), (n / 2, n * tip), (n * 0.74, n * base)], colour)
    line(img, n / 2, n * base, n / 2, n * (0.8 if up else 0.2), n * 0.14, colour)


def shield(img, n, colour):
    polygon(img, [(n * 0.28, n * 0.24), (n * 0.72, n * 0.24), (n * 0.72, n * 0.52), (n / 2, n * 0.8), (n * 0.28, n * 0.52)], colour)


def drop(img, n, colour):
    polygon(img, [(n / 2, n * 0.18), (n * 0.68, n * 0.52), (n * 0.32, n * 0.52)], colour)
    ellipse(img, n / 2, n * 0.58, n * 0.19, n * 0.19, colour)


def flame(img, n, colour=(255, 214, 107, 255)):
    polygon(img, [(n / 2, n * 0.14), (n * 0.7, n * 0.5), (n * 0.64, n * 0.78), (n * 0.36, n * 0.78), (n * 0.3, n * 0.5), (n * 0.42, n * 0.36)], colour)
    ellipse(img, n / 2, n * 0.64, n * 0.1, n * 0.12, (255, 250, 220, 255))


EFFECTS = {
    "Sunder": ((150, 70, 60), lambda img, n: (shield(img, n, INK), line(img, n * 0.44, n * 0.26, n * 0.56, n * 0.7, n * 0.07, (150, 70, 60, 255)))),
    "Rally": ((214, 160, 60), lambda img, n: arrow(img, n, True)),
    "Burn": ((220, 100, 40), lambda img, n: flame(img, n)),
    "Hobble": ((90, 110, 150), lambda img, n: (rect(img, int(n * 0.36), int(n * 0.22), int(n * 0.56), int(n * 0.66), INK),
                                                rect(img, int(n * 0.36), int(n * 0.58), int(n * 0.74), int(n * 0.74), INK),
                                                line(img, n * 0.22, n * 0.3, n * 0.8, n * 0.5, n * 0.06, (214, 190, 130, 255)))),
    "LanternWard": ((200, 150, 70), lambda img, n: (rect(img, int(n * 0.36), int(n * 0.3), int(n * 0.64), int(n * 0.74), INK),
                                                     ellipse(img, n / 2, n * 0.52, n * 0.09, n * 0.12, (255, 214, 107, 255)),
                                                     line(img, n * 0.4, n * 0.22, n * 0.6, n * 0.22, n * 0.06, INK))),
    "ThornGuard": ((70, 130, 80), lambda img, n: (shield(img, n, INK), line(img, n / 2, n * 0.3, n / 2, n * 0.7, n * 0.06, (70, 130, 80, 255)))),
    "Bleed": ((170, 40, 50), lambda img, n: drop(img, n, INK)),
    "Weaken": ((110, 80, 150), lambda img, n: arrow(img, n, False)),
    "Smoke": ((120, 124, 128), lambda img, n: cloud(img, n, INK)),
    "Poison": ((80, 140, 60), lambda img, n: (drop(img, n, INK), ellipse(img, n / 2, n * 0.58, n * 0.07, n * 0.07, (80, 140, 60, 255)))),
}


def effect_icon(colour, sign):
    def paint(img, n):
        effect_disc(colour)(img, n)
        sign(img, n)
    return icon(paint)


def level_up(width=480, height=88):
    w, h = 2 * width, 2 * height
    img = canvas(w, h)
    for y in range(h):
        for x in range(w):
            d = abs(x - w * 0.78) / (w * 0.3) + abs(y - h / 2) / (h * 0.6)
            if d < 1:
                img[y][x] = GOLD[:3] + (int(150 * (1 - d) ** 2),)
    return downsample(img)


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    for name, colour in BARS.items():
        write_png(OUT / f"Hud_Bar{name}.png", BAR_W, BAR_H, bar_fill(colour))
    write_png(OUT / "Hud_BarBack.png", BAR_W, BAR_H, bar_back())
    write_png(OUT / "Hud_BuffFrame.png", 36, 36, buff_frame())
    write_png(OUT / "Hud_Flag.png", ICON, ICON, icon(flag))
    write_png(OUT / "Hud_Glow.png", 128, 64, glow())
    write_png(OUT / "Hud_SpeedUp.png", ICON, ICON, icon(speed_up))
    write_png(OUT / "Hud_SpeedNormal.png", ICON, ICON, icon(speed_normal))
    write_png(OUT / "Hud_Menu.png", ICON, ICON, icon(menu))
    for name, paint in (("Day", sun), ("Twilight", twilight), ("Night", night), ("ClearDay", clear),
                        ("Indoor", indoor), ("Cloudy", cloud), ("Rain", rain), ("Fog", fog)):
        write_png(OUT / f"Weather_{name}.png", ICON, ICON, icon(paint))
    for name, (colour, sign) in EFFECTS.items():
        write_png(OUT / f"BuffIcon_{name}.png", ICON, ICON, effect_icon(colour, sign))
    write_png(OUT / "Billing_LevelUp.png", 480, 88, level_up())


if __name__ == "__main__":
    main()
