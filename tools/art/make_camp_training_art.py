"""Draws the art of the camp's training and skill pages: the skill tree's backdrop (a dark field map
of the valley with faint survey lines and a thorn branch in the corner), the marks a skill node wears
by state (a padlock while it cannot be learned, a spark while it can, a small pennant while it is in
use) and the green and red arrows beside a stat that an item would raise or lower.

Standard library only. Run from the repository root: python3 tools/art/make_camp_training_art.py
"""
import math
from pathlib import Path

from make_panel_art import ellipse, line, polygon, rect
from make_shared_icons import canvas, write_png
from make_title_art import mix, sequence

CAMP = Path("assets/Camp")

GROUND, GROUND_DARK, SURVEY, THORN = (22, 27, 38), (14, 17, 25), (40, 48, 64), (58, 70, 64)
TREE_W, TREE_H = 1200, 420


def tree_backdrop():
    """The tree's field: a vignetted ground, survey lines every 58 px, dotted contour rings and a thorn branch."""
    img = canvas(TREE_W, TREE_H)
    cx, cy = TREE_W * 0.45, TREE_H * 0.5
    for y in range(TREE_H):
        for x in range(TREE_W):
            d = min(1.0, (((x - cx) / (TREE_W * 0.62)) ** 2 + ((y - cy) / (TREE_H * 0.9)) ** 2) ** 0.5)
            img[y][x] = mix(GROUND, GROUND_DARK, d * d) + (255,)
    for x in range(0, TREE_W, 58):
        for y in range(TREE_H):
            if y % 6 < 3:
                img[y][x] = mix(img[y][x][:3], SURVEY, 0.5) + (255,)
    for y in range(0, TREE_H, 58):
        for x in range(TREE_W):
            if x % 6 < 3:
                img[y][x] = mix(img[y][x][:3], SURVEY, 0.5) + (255,)
    # Contour rings of a hill, dotted, as on a surveyor's sketch.
    seeds = sequence(4107)
    for ring in range(4):
        rx, ry = 160 + ring * 70, 70 + ring * 34
        for step in range(0, 360, 2):
            if next(seeds) % 3 == 0:
                continue
            a = math.radians(step)
            x, y = int(880 + rx * math.cos(a)), int(240 + ry * math.sin(a))
            if 0 <= x < TREE_W - 1 and 0 <= y < TREE_H - 1:
                for dx, dy in ((0, 0), (1, 0), (0, 1)):
                    img[y + dy][x + dx] = mix(img[y + dy][x + dx][:3], SURVEY, 0.6) + (255,)
    # The company's thorn branch in the lower left corner, faint.
    line(img, 10, TREE_H - 20, 180, TREE_H - 120, 4, THORN + (255,))
    for t in (0.2, 0.45, 0.7):
        px, py = 10 + 170 * t, TREE_H - 20 - 100 * t
        line(img, px, py, px - 12, py - 16, 3, THORN + (255,))
        line(img, px, py, px + 16, py + 6, 3, THORN + (255,))
    return img


def lock(img, n):
    """A padlock: the skill cannot be learned yet."""
    body, shackle = (150, 156, 168, 255), (110, 116, 128, 255)
    line(img, 6, 10, 6, 6, 2, shackle)
    line(img, n - 7, 10, n - 7, 6, 2, shackle)
    line(img, 6, 5, n - 7, 5, 2, shackle)
    rect(img, 3, 9, n - 3, n - 2, body)
    rect(img, n // 2 - 1, 12, n // 2 + 1, 16, (60, 64, 74, 255))


def spark(img, n):
    """A four-pointed spark with a dot: the skill can be learned now."""
    c = n / 2 - 0.5
    polygon(img, [(c, 0), (c + 2.5, c - 2.5), (n - 1, c), (c + 2.5, c + 2.5), (c, n - 1), (c - 2.5, c + 2.5), (0, c),
                  (c - 2.5, c - 2.5)], (240, 184, 84, 255))
    ellipse(img, c, c, 2, 2, (255, 236, 190, 255))


def pennant(img, n):
    """The company's green pennant: the skill is in use."""
    line(img, 4, 1, 4, n - 1, 2, (214, 206, 186, 255))
    polygon(img, [(5, 2), (n - 1, 6), (5, 11)], (96, 190, 110, 255))


def arrow(img, n, up):
    colour = (90, 210, 110, 255) if up else (230, 80, 80, 255)
    c = n / 2 - 0.5
    if up:
        polygon(img, [(c, 1), (n - 2, c + 1), (c + 2, c + 1), (c + 2, n - 2), (c - 2, n - 2), (c - 2, c + 1), (1, c + 1)], colour)
    else:
        polygon(img, [(c, n - 2), (n - 2, c - 1), (c + 2, c - 1), (c + 2, 1), (c - 2, 1), (c - 2, c - 1), (1, c - 1)], colour)


def icon(size, paint):
    img = canvas(size, size)
    paint(img, size)
    return img


def main():
    CAMP.mkdir(parents=True, exist_ok=True)
    write_png(CAMP / "SkillTree_Backdrop.png", TREE_W, TREE_H, tree_backdrop())
    for name, size, paint in (("Icon_Locked", 20, lock), ("Icon_Learnable", 20, spark), ("Icon_InUse", 20, pennant),
                              ("Arrow_Up", 16, lambda img, n: arrow(img, n, True)),
                              ("Arrow_Down", 16, lambda img, n: arrow(img, n, False))):
        write_png(CAMP / f"{name}.png", size, size, icon(size, paint))


if __name__ == "__main__":
    main()
