"""Draws the panel art: unit portraits, item and passive skill icons, and the panel frames.

Standard library only. Run from the repository root: python3 tools/art/make_panel_art.py
"""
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
}


def ellipse(img, cx, cy, rx, ry, colour):
    for y in range(max(0, int(cy - ry)), min(len(img), int(cy + ry) + 1)):
        for x in range(max(0, int(cx - rx)), min(len(img[0]), int(cx + rx) + 1)):
            if ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1:
                img[y][x] = colour


def rect(img, x0, y0, x1, y1, colour):
    for y in range(max(0, y0), min(len(img), y1)):
        for x in range(max(0, x0), min(len(img[0]), x1)):
            img[y][x] = colour


def portrait(skin, hair, style, outfit, accent, backdrop, size=128):
    img = canvas(size, size, backdrop + (255,))
    for y in range(size):  # soft vertical light
        for x in range(size):
            r, g, b, a = img[y][x]
            k = 1.0 + 0.25 * (1 - y / size)
            img[y][x] = (min(255, int(r * k)), min(255, int(g * k)), min(255, int(b * k)), a)
    c = size / 2
    ellipse(img, c, size * 1.02, size * 0.46, size * 0.36, outfit + (255,))  # shoulders
    rect(img, int(c - 9), int(size * 0.58), int(c + 9), int(size * 0.72), skin + (255,))  # neck
    ellipse(img, c, size * 0.44, size * 0.2, size * 0.25, skin + (255,))  # face
    if hair and style in ("braid", "bob", "crop", "tail", "goggles", "beard"):
        ellipse(img, c, size * 0.28, size * 0.22, size * 0.12, hair + (255,))
        if style == "bob":
            rect(img, int(c - size * 0.22), int(size * 0.28), int(c - size * 0.15), int(size * 0.56), hair + (255,))
            rect(img, int(c + size * 0.15), int(size * 0.28), int(c + size * 0.22), int(size * 0.56), hair + (255,))
        if style == "braid":
            for i in range(5):
                ellipse(img, c + size * 0.22, size * (0.4 + i * 0.09), 6, 6, hair + (255,))
        if style == "tail":
            ellipse(img, c + size * 0.24, size * 0.34, 7, 10, hair + (255,))
    if style in ("beard", "bald_beard"):
        ellipse(img, c, size * 0.6, size * 0.15, size * 0.09, (hair or (60, 50, 40)) + (255,))
    for dx in (-0.08, 0.08):  # eyes
        ellipse(img, c + size * dx, size * 0.44, 3, 3, (30, 26, 24, 255))
    if style == "goggles":
        for dx in (-0.08, 0.08):
            ellipse(img, c + size * dx, size * 0.27, 8, 6, accent + (255,))
    if style == "bob":  # spectacles
        for dx in (-0.08, 0.08):
            frame_ring(img, c + size * dx, size * 0.44, 7, (40, 40, 50, 255))
    ellipse(img, c + size * 0.18, size * 0.86, 6, 6, accent + (255,))  # badge or charm
    frame(img, (200, 180, 120, 255), thickness=3)
    return img


def frame_ring(img, cx, cy, r, colour):
    for y in range(int(cy - r), int(cy + r) + 1):
        for x in range(int(cx - r), int(cx + r) + 1):
            d = ((x - cx) ** 2 + (y - cy) ** 2) ** 0.5
            if r - 1.5 <= d <= r:
                img[y][x] = colour


SHAPES = {
    "W": [(28, 6, 36, 40), (20, 40, 44, 46), (29, 46, 35, 58)],  # blade, guard, grip
    "A": [(16, 14, 48, 50), (10, 14, 20, 28), (44, 14, 54, 28)],  # body and shoulders
    "C": [(14, 10, 50, 44), (20, 44, 44, 52), (26, 52, 38, 58)],  # shield tapering down
    "F": [(18, 10, 30, 44), (18, 44, 46, 54)],  # boot
    "B": [(14, 12, 50, 52), (30, 12, 34, 52)],  # book with spine
    "P": [(24, 10, 40, 54), (10, 24, 54, 40)],  # star-like cross
}


def icon(kind, name):
    hue = zlib.crc32(name.encode()) & 0xFFFFFF
    colour = (110 + (hue & 0x7F), 110 + ((hue >> 8) & 0x7F), 110 + ((hue >> 16) & 0x7F), 255)
    img = canvas(64, 64, (28, 30, 38, 255))
    for x0, y0, x1, y1 in SHAPES[kind]:
        rect(img, x0, y0, x1, y1, colour)
    frame(img, (90, 92, 104, 255), thickness=2)
    return img


def main():
    (UI / "Portraits").mkdir(parents=True, exist_ok=True)
    for key, look in CAST.items():
        write_png(UI / "Portraits" / f"Portrait_{key}.png", 128, 128, portrait(*look))
    names = set()
    for table in ("assets/Item_Data.xml", "assets/Skill_Data.xml"):
        names.update(re.findall(r"<Image>(Icon_[A-Z]_\w+)</Image>", Path(table).read_text(encoding="utf-8")))
    (UI / "Icons").mkdir(parents=True, exist_ok=True)
    for name in sorted(names):
        write_png(UI / "Icons" / f"{name}.png", 64, 64, icon(name[5], name))


if __name__ == "__main__":
    main()
