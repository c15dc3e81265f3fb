"""Draws the icons of the active skills and points every skill's art setting at its own.

- Type icons, one per damage class of the skill table ("Skill", "Magic", "Heal"): a sword, a
  four-pointed spark and a cross on a dark badge rimmed in the class's colour. They head the skill
  rows of the party page and the battle property page (44 pixels) and the information panel.
- Range diagrams, one per shape the table uses: the user's cell in gold on a small board, the cells
  the skill reaches lit red (green for a heal); an area skill also shows its blast, brighter,
  around the farthest cell straight ahead. Named after the shape's numbers
  ("SkillRange_<shape>_<range>_<second range>", "_Blast_<shape>_<range>_<second range>" for an area
  skill, "_Heal" for a heal; shape 14 adds the skill id, whose own shape table it reads), so a skill
  whose range changes in the table is drawn again on the next run.

Every skill of assets/Skill_Data.xml gets <TypeIcon> and <RangeIcon> in its settings asset
"SkillArtSetting_<id>"; a skill without one gets a copy of the default look. Icons are 64 pixels,
drawn at twice the size and averaged down.

Standard library only. Run from the repository root: python3 tools/art/make_skill_icons.py
then dotnet run --project tools/ContentFormat -- assets
"""
import math
import re
import xml.etree.ElementTree as ET
from pathlib import Path

from make_battle_art import downsample
from make_panel_art import INK, ellipse, line, polygon, rect
from make_shared_icons import canvas, write_png

ASSETS = Path("assets")
OUT = ASSETS / "UI" / "SkillIcons"
SETTINGS = ASSETS / "Settings"
SHAPES = ASSETS / "Battle" / "Shapes"
SIZE = 128  # drawn at twice the 64-pixel icon

BADGE = (28, 30, 38, 255)
STEEL = (206, 212, 222, 255)
STEEL_DARK = (130, 138, 152, 255)
GRIP = (120, 80, 48, 255)
GOLD = (240, 200, 90, 255)
WHITE = (250, 250, 244, 255)

CLASSES = {
    "Skill": (214, 104, 72, 255),
    "Magic": (156, 112, 236, 255),
    "Heal": (92, 200, 112, 255),
}

BOARD = (44, 48, 58, 255)
REACH = (222, 86, 70, 255)
REACH_HEAL = (92, 204, 116, 255)
BLAST = (255, 172, 84, 255)
BLAST_HEAL = (186, 246, 170, 255)


def badge(rim):
    """A dark rounded square with a coloured rim, so the sign reads on any panel."""
    img = canvas(SIZE, SIZE)
    for inset, colour in ((2, INK), (6, rim), (14, BADGE)):
        r = 22 - inset // 2
        rect(img, inset + r, inset, SIZE - inset - r, SIZE - inset, colour)
        rect(img, inset, inset + r, SIZE - inset, SIZE - inset - r, colour)
        for cx in (inset + r, SIZE - inset - r - 1):
            for cy in (inset + r, SIZE - inset - r - 1):
                ellipse(img, cx, cy, r, r, colour)
    return img


def sword():
    img = badge(CLASSES["Skill"])
    # The blade from the lower left to the upper right, its edge lit, a point at the tip.
    line(img, 40, 88, 92, 36, 16, INK)
    line(img, 40, 88, 90, 38, 10, STEEL)
    line(img, 44, 86, 90, 40, 3, WHITE)
    polygon(img, [(84, 34), (102, 26), (94, 44)], STEEL)
    # The guard across the blade, the grip and the pommel.
    line(img, 26, 74, 54, 102, 14, INK)
    line(img, 28, 76, 52, 100, 8, GOLD)
    line(img, 38, 90, 26, 102, 12, INK)
    line(img, 38, 90, 27, 101, 7, GRIP)
    ellipse(img, 24, 104, 8, 8, INK)
    ellipse(img, 24, 104, 5, 5, GOLD)
    return img


def spark():
    img = badge(CLASSES["Magic"])
    c = SIZE / 2

    def star(cx, cy, long, short, colour):
        polygon(img, [(cx, cy - long), (cx + short, cy - short), (cx + long, cy), (cx + short, cy + short),
                      (cx, cy + long), (cx - short, cy + short), (cx - long, cy), (cx - short, cy - short)], colour)

    star(c, c + 2, 42, 12, INK)
    star(c, c + 2, 37, 9, CLASSES["Magic"])
    star(c, c + 2, 24, 6, (214, 196, 255, 255))
    ellipse(img, c, c + 2, 6, 6, WHITE)
    star(92, 36, 12, 4, INK)
    star(92, 36, 9, 3, (214, 196, 255, 255))
    return img


def cross():
    img = badge(CLASSES["Heal"])
    c = SIZE / 2
    rect(img, int(c - 16), 26, int(c + 16), 102, INK)
    rect(img, 26, int(c - 16), 102, int(c + 16), INK)
    rect(img, int(c - 12), 30, int(c + 12), 98, CLASSES["Heal"])
    rect(img, 30, int(c - 12), 98, int(c + 12), CLASSES["Heal"])
    rect(img, int(c - 5), 36, int(c + 5), 92, (196, 248, 190, 255))
    rect(img, 36, int(c - 5), 92, int(c + 5), (196, 248, 190, 255))
    return img


# ---- shapes: the cells a skill covers, as offsets (x right, y up), as the battle computes them ----

def table_cells(name):
    path = SHAPES / f"{name}.asset.xml"
    if not path.exists():
        raise SystemExit(f"{path}: the shape table is missing")
    cells = []
    for item in ET.parse(path).getroot().iter("item"):
        x, y = (round(float(v)) for v in item.text.replace(",", " ").split())
        if (x, y) not in cells:
            cells.append((x, y))
    return cells


def arms(r, steps):
    return [(0, 0)] + [(dx * i, dy * i) for dx, dy in steps for i in range(1, r + 1)]


def shape(style, r, h, mid):
    """The offsets of shape `style`; None for shape 12 (every unit of a side, wherever it stands)."""
    square = [(dx, dy) for dx in range(-r, r + 1) for dy in range(-r, r + 1)]
    if style == 1:
        return [(dx, dy) for dx, dy in square if abs(dx) + abs(dy) <= r]
    if style == 2:
        steps = {1: [(1, 0), (-1, 0), (0, 1), (0, -1)], 2: [(1, 0), (-1, 0)], 3: [(0, 1), (0, -1)],
                 4: [(1, 0)], 5: [(-1, 0)], 6: [(0, 1)], 7: [(0, -1)]}.get(h, [])
        return arms(r, steps)
    if style == 3:
        return [(dx, dy) for dx, dy in square if abs(dx) != abs(dy) or dx == 0]
    if style == 5:
        return square
    if style == 6:
        return table_cells(f"Special_rhombus_v1_{r}")
    if style == 7:
        return [] if r < 2 else [(dx, dy) for dx, dy in square if abs(dx) + abs(dy) == r]
    if style == 8:
        steps = {1: [(1, 1), (-1, 1), (-1, -1), (1, -1)], 2: [(1, 1)], 3: [(-1, 1)], 4: [(-1, -1)], 5: [(1, -1)],
                 6: [(1, 1), (-1, -1)], 7: [(-1, 1), (1, -1)]}.get(h)
        return [] if steps is None else arms(r, steps)
    if style in (9, 10):
        sign = 1 if style == 9 else -1
        return [(0, sign * k) for k in range(h, h + r)]
    if style == 11:
        cells = [(0, 0)] + [(i, j) for i in range(1, r + 1) for j in range(-(i - 1), i)]
        turn = {2: lambda x, y: (-x, -y), 3: lambda x, y: (y, x), 4: lambda x, y: (y, -x)}.get(h, lambda x, y: (x, y))
        return [turn(x, y) for x, y in cells]
    if style == 12:
        return None
    if style == 13:
        return table_cells("LineTree_3")
    if style == 14:
        return table_cells(mid)
    return []


def range_name(skill):
    """The diagram's name from the skill's shape numbers (the content tests name it the same way)."""
    name = f"SkillRange_{skill['ATKRangeStyle']}_{skill['ATKRange1']}_{skill['HurtRange1']}"
    if skill["ATKRangeStyle"] == "14":
        name += "_" + skill["MID"]
    if skill["magiestyle"] == "5":
        name += f"_Blast_{skill['Grenade_ATKRangeStyle']}_{skill['Grenade_ATKRange1']}_{skill['Grenade_HurtRange1']}"
    if skill["SkillClass1"] == "Heal":
        name += "_Heal"
    return name


def diagram(skill):
    heal = skill["SkillClass1"] == "Heal"
    reach_colour, blast_colour = (REACH_HEAL, BLAST_HEAL) if heal else (REACH, BLAST)
    cells = shape(int(skill["ATKRangeStyle"]), int(skill["ATKRange1"]), int(skill["HurtRange1"]), skill["MID"])
    whole_side = cells is None
    reach = set(cells or [])
    blast = set()
    if skill["magiestyle"] == "5" and reach:
        # The blast around the farthest cell straight ahead (else the farthest of all).
        ahead = [c for c in reach if c[0] == 0 and c[1] > 0]
        centre = max(ahead or reach, key=lambda c: (abs(c[0]) + abs(c[1]), c[1], -c[0]))
        around = shape(int(skill["Grenade_ATKRangeStyle"]), int(skill["Grenade_ATKRange1"]),
                       int(skill["Grenade_HurtRange1"]), skill["MID"]) or []
        blast = {(centre[0] + dx, centre[1] + dy) for dx, dy in around}

    extent = max([2] + [max(abs(x), abs(y)) for x, y in reach | blast])
    n = 2 * extent + 1
    cell = (SIZE - 16) // n
    gap = max(2, cell // 8)
    left = (SIZE - cell * n) // 2
    img = canvas(SIZE, SIZE)
    rect(img, left - 4, left - 4, left + cell * n + 4, left + cell * n + 4, INK)
    for gy in range(n):
        for gx in range(n):
            offset = (gx - extent, extent - gy)  # image rows run down, the board's y up
            colour = BOARD
            if whole_side or offset in reach:
                colour = reach_colour
            if offset in blast:
                colour = blast_colour
            x0, y0 = left + gx * cell, left + gy * cell
            rect(img, x0 + gap // 2, y0 + gap // 2, x0 + cell - gap // 2, y0 + cell - gap // 2, colour)
            if whole_side and (gx + gy) % 2 == 0:
                # Every unit of the side: a figure on every other cell.
                ellipse(img, x0 + cell / 2, y0 + cell / 2, cell / 4, cell / 4, WHITE)
    # The user's own cell: a gold ring, filled when the skill covers it too.
    x0 = y0 = left + extent * cell
    inner = (0, 0) in reach or (0, 0) in blast or whole_side
    ring = max(3, cell // 5)
    rect(img, x0, y0, x0 + cell, y0 + cell, GOLD)
    if inner:
        fill = blast_colour if (0, 0) in blast else reach_colour
        rect(img, x0 + ring, y0 + ring, x0 + cell - ring, y0 + cell - ring, fill)
    else:
        rect(img, x0 + ring, y0 + ring, x0 + cell - ring, y0 + cell - ring, BOARD)
        ellipse(img, x0 + cell / 2, y0 + cell / 2, cell / 5, cell / 5, GOLD)
    return img


# ---- the art settings -------------------------------------------------------------------------

NEW_SETTING = """<!-- {mid}: the default look (a one-second action, the cast ring, a slash on each unit hit), with its own icons. -->
{body}"""


def point_setting(mid, type_name, range_name_):
    path = SETTINGS / f"SkillArtSetting_{mid}.asset.xml"
    if path.exists():
        text = path.read_text(encoding="utf-8")
    else:
        default = (SETTINGS / "SkillArtSetting_Default.asset.xml").read_text(encoding="utf-8")
        text = NEW_SETTING.format(mid=mid, body=re.sub(r"^<!--.*?-->\s*", "", default, flags=re.S))
    lines = [l for l in text.splitlines() if not re.match(r"\s*<(TypeIcon|RangeIcon)\b", l)]
    icons = [f'  <TypeIcon asset="UI/SkillIcons/{type_name}"/>', f'  <RangeIcon asset="UI/SkillIcons/{range_name_}"/>']
    at = next((i for i, l in enumerate(lines) if re.match(r"\s*<(DamageCount|CountFirstTime|CountTimeInterval)\b", l)),
              next(i for i, l in enumerate(lines) if l.strip() == "</Settings>"))
    lines[at:at] = icons
    path.write_text("\n".join(lines) + "\n", encoding="utf-8")


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    for old in OUT.glob("SkillRange_*.png"):
        old.unlink()
    for name, draw in (("Skill", sword), ("Magic", spark), ("Heal", cross)):
        write_png(OUT / f"SkillType_{name}.png", SIZE // 2, SIZE // 2, downsample(draw()))
    skills = [{e.tag: (e.text or "") for e in row} for row in ET.parse(ASSETS / "Skill_Data.xml").getroot().find("Skill")]
    drawn = set()
    for skill in skills:
        if skill["SkillClass1"] not in CLASSES:
            raise SystemExit(f"Skill_Data: {skill['MID']}: no type icon for the class {skill['SkillClass1']!r}")
        name = range_name(skill)
        if name not in drawn:
            write_png(OUT / f"{name}.png", SIZE // 2, SIZE // 2, downsample(diagram(skill)))
            drawn.add(name)
        point_setting(skill["MID"], f"SkillType_{skill['SkillClass1']}", name)


if __name__ == "__main__":
    main()
