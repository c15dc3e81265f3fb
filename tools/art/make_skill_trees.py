"""Lays out the skill tree of every playable role as a template, assets/Camp/SkillTree_<key>.prefab.xml.

A skill's column is its depth in the prerequisites of "Skill_Map" (a skill without one stands in the
first column, every other one column past its deepest prerequisite); its row comes from ROWS below.
A line runs from each skill to every skill it opens, straight along a row or with an elbow in the
gap before the later column. Each node is an instance of the active or passive node template.

Standard library only. Run from the repository root: python3 tools/art/make_skill_trees.py
then: dotnet run --project tools/ContentFormat -- assets/Camp
"""
import xml.etree.ElementTree as ET
from pathlib import Path

CAMP = Path("assets/Camp")

# The rows of each role's tree, top to bottom: actives first, passives at the bottom.
ROWS = {
    "Aldren": [["S_CleaveStrike", "S_ShoulderCheck", "S_WideSweep"], ["S_RallyCry"], ["P_OldSoldier", "P_Ironhide"]],
    "Mirelle": [["S_EmberArrow", "S_PinningShot", "S_VolleyRain", "S_SkywardShot"], ["S_BackstepShot"],
                ["P_ValleyBorn", "P_SureFooted"]],
    "Tobin": [["S_LanternMend", "S_LanternWard", "S_VesperGlow"], ["S_SearingLantern"], ["P_QuietVow", "P_NightVigil"]],
    "Oswin": [["S_ShieldBash", "S_ThornGuard", "S_MinersStamp", "S_QuarryHeave"], [], ["P_RootedStance", "P_MinersBack"]],
    "Kestrel": [["S_LineCharge", "S_PiercingThrust", "S_PennantRush"], ["S_PennantSweep"], ["S_ForkedThrust"],
                ["P_HungryForName", "P_RecklessHeart"]],
    "Lysa": [["S_Firescript", "S_EmberBurst", "S_FlameRibbon"], ["S_RunningSpark"], ["S_ScriptLattice", "S_FlameFan"],
             ["P_InkStained", "P_LateNightReading"]],
    "Corvin": [["S_TwinKnives", "S_SmokeStep", "S_CutpurseFeint"], [], ["P_LightFingers", "P_SmugglersNerve"]],
    "Hana": [["S_SmokePot", "S_CausticFlask", "S_GrappleLine"], ["S_FlashPowder", "S_CaltropScatter"],
             ["P_TinkerKnack", "P_PocketWorkshop"]],
}

NODE_W, NODE_H = 176, 64
COLUMN = 232
LEFT = 120  # the first column's centre
# Row pitch and the first row's centre by the number of rows: the tree is 400 high, and a selected
# node's button hangs 16 below it.
ROWS_AT = {3: (120, -84), 4: (92, -70)}
LINE, LINE_COLOUR = 4, "#3A4556"


def prerequisites():
    body = ET.parse("assets/Skill_Map.xml").getroot()
    return {c.findtext("ID"): [f for f in (c.findtext("Front") or "").split(",") if f] for c in body.iter("content")}


def columns(ids, fronts):
    depth = {}

    def of(skill):
        if skill not in depth:
            depth[skill] = 1 + max((of(f) for f in fronts[skill]), default=-1)
        return depth[skill]

    return {i: of(i) for i in ids}


def centre(column, row, rows):
    pitch, top = ROWS_AT[rows]
    return LEFT + COLUMN * column, top - pitch * row


def segment(name, x0, y0, x1, y1):
    """A straight line between two points of one axis, as an image of its own."""
    cx, cy, w, h = (x0 + x1) / 2, (y0 + y1) / 2, abs(x1 - x0) or LINE, abs(y1 - y0) or LINE
    if w != LINE and h != LINE:
        raise ValueError(name + " is not straight")
    w, h = (w + LINE, LINE) if h == LINE else (LINE, h + LINE)
    return f"""    <Object name="{name}">
      <Component type="RectTransform">
        <anchorMin>0 1</anchorMin>
        <anchorMax>0 1</anchorMax>
        <sizeDelta>{w:g} {h:g}</sizeDelta>
        <anchoredPosition>{cx:g} {cy:g}</anchoredPosition>
      </Component>
      <Component type="Image">
        <color>{LINE_COLOUR}</color>
        <raycastTarget>false</raycastTarget>
      </Component>
    </Object>
"""


def links(skill, front, place):
    (x0, y0), (x1, y1) = centre(*place[front]), centre(*place[skill])
    start, end = x0 + NODE_W / 2, x1 - NODE_W / 2
    name = f"{front}_{skill}"
    if y0 == y1:
        return segment(name, start, y0, end, y1)
    elbow = end - (COLUMN - NODE_W) / 2
    return (segment(name + "_Out", start, y0, elbow, y0) + segment(name + "_Turn", elbow, y0, elbow, y1)
            + segment(name + "_In", elbow, y1, end, y1))


def node(skill, place):
    x, y = centre(*place[skill])
    template = "Dynamic_ActiveSkill" if skill.startswith("S_") else "Dynamic_PassiveSkill"
    return f"""    <Instance template="Camp/{template}" name="{skill}">
      <Override>
        <Component type="RectTransform">
          <anchoredPosition>{x:g} {y:g}</anchoredPosition>
        </Component>
        <Component type="CampSkillSelectButton">
          <id>{skill}</id>
        </Component>
      </Override>
    </Instance>
"""


def tree(key, rows, fronts):
    ids = [s for row in rows for s in row]
    missing = [s for s in ids if s not in fronts]
    if missing:
        raise SystemExit(f"{key}: no Skill_Map row for {', '.join(missing)}")
    column = columns(ids, fronts)
    place = {s: (column[s], r, len(rows)) for r, row in enumerate(rows) for s in row}
    cells = [p[:2] for p in place.values()]
    if len(set(cells)) != len(cells):
        raise SystemExit(f"{key}: two skills share a column of one row")
    lines = "".join(links(s, f, place) for s in ids for f in fronts[s] if f in place)
    nodes = "".join(node(s, place) for s in ids)
    return f"""<!-- {key}'s skill tree, laid out by tools/art/make_skill_trees.py from "Skill_Map". -->
<Template format="2" base="Camp/SkillTree">
  <Override path="Content/Links">
{lines}  </Override>
  <Override path="Content/Nodes">
{nodes}  </Override>
</Template>
"""


def main():
    fronts = prerequisites()
    for key, rows in ROWS.items():
        (CAMP / f"SkillTree_{key}.prefab.xml").write_text(tree(key, rows, fronts), encoding="utf-8")


if __name__ == "__main__":
    main()
