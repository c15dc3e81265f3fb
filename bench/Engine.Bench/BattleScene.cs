/*
 * Build creates the objects and returns nothing, so a caller sees the result only by stepping and
 * drawing the host; FrameBench.Setup constructs its Host first. A single sprite serves the cells,
 * tiles, units and button widgets, and a single controller from UnitController drives the units.
 * The controller's clip finds its targets by name, the child called Root and the members of
 * UnitMarker, so those names must agree with what Build puts on each unit.
 */
using Engine;

namespace Engine.Bench;

/// <summary>
/// A scene shaped like a battle: a 6 x 8 board of cells with sprites and colliders (x 8..13, y 8..15),
/// a trigger tile on every cell, 12 units with an animator that bobs them, flips a flag and fires an
/// event each pass, and an overlay canvas of 300 widgets (buttons, texts with best fit, images).
/// </summary>
public static class BattleScene
{
    public static void Build()
    {
        var texture = new Texture("cell", 64, 64, null) { pixels = new byte[64 * 64 * 4] };
        var sprite = new Sprite("cell", texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64);

        var camera = new SceneObject("Main Camera") { tag = "MainCamera" };
        // The midpoint of the cell centres, (8 + 13) / 2 = 10.5 and (8 + 15) / 2 = 11.5, which
        // centres the board in view.
        camera.transform.position = new Vector3(10.5f, 11.5f, -10);
        camera.AddComponent<Camera>().orthographicSize = 6;
        camera.AddComponent<Physics2DRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var board = new SceneObject("Board");
        for (var x = 8; x < 14; x++)
            for (var y = 8; y < 16; y++)
            {
                var cell = new SceneObject($"{x},{y}") { tag = "gridnode" };
                cell.transform.SetParent(board.transform, false);
                cell.transform.position = new Vector3(x, y, 1);
                cell.AddComponent<SpriteRenderer>().sprite = sprite;
                cell.AddComponent<BoxCollider2D>().size = new Vector2(0.9f, 0.9f);

                var tile = new SceneObject("UI_AttackRange");
                tile.transform.SetParent(cell.transform, false);
                var r = tile.AddComponent<SpriteRenderer>();
                r.sprite = sprite;
                // The tile sits exactly on its cell, so the higher order is what puts it over the
                // cell's sprite.
                r.sortingOrder = 1;
                var trigger = tile.AddComponent<BoxCollider2D>();
                trigger.isTrigger = true;
                trigger.size = new Vector2(0.5f, 0.5f);
            }

        var controller = UnitController();
        for (var i = 0; i < 12; i++)
        {
            var unit = new SceneObject("Unit" + i) { tag = i < 6 ? "Player" : "Enemy" };
            // Units 0 to 5 stand on row 9 and 6 to 11 on row 14; unit 7, for example, is an Enemy
            // at (9, 14).
            unit.transform.position = new Vector3(8 + i % 6, i < 6 ? 9 : 14, 0);
            // The name must equal the path of the clip's position track. Only this child bobs; the
            // collider is on the unit itself and stays put.
            var body = new SceneObject("Root");
            body.transform.SetParent(unit.transform, false);
            body.AddComponent<SpriteRenderer>().sprite = sprite;
            unit.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
            unit.AddComponent<UnitMarker>();
            unit.AddComponent<Animator>().controller = controller;
        }

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var canvas = canvasObject.transform;
        for (var i = 0; i < 300; i++)
        {
            var widget = new SceneObject("Widget" + i);
            var rt = widget.AddComponent<RectTransform>();
            rt.SetParent(canvas, false);
            rt.sizeDelta = new Vector2(60, 24);
            // Twenty columns by fifteen rows, relying on integer division: widget 45 is column 5,
            // row 2, at (-290, -288). Steps of 62 and 26 leave a gap of 2 around the 60 x 24
            // widgets.
            rt.anchoredPosition = new Vector2(-600 + i % 20 * 62, -340 + i / 20 * 26);
            switch (i % 3)
            {
                case 0:
                    widget.AddComponent<Image>().sprite = sprite;
                    widget.AddComponent<Button>();
                    break;
                case 1:
                    var text = widget.AddComponent<Text>();
                    text.text = "HP " + i;
                    text.resizeTextForBestFit = true;
                    break;
                default:
                    widget.AddComponent<Image>().color = new Color(1, 1, 1, 0.5f);
                    break;
            }
        }
    }

    private static AnimatorController UnitController()
    {
        // Over each one-second loop Root rises from 0 to 0.1 and starts again at 0, blink turns
        // true at 0.5, and two events call Step. The second track has no path because UnitMarker
        // sits beside the Animator.
        var clip = new AnimationClip
        {
            duration = 1f,
            loop = true,
            tracks =
            {
                new() { path = "Root", component = "Transform", member = "localPosition.y", curve = AnimationCurve.Linear(0, 0, 1, 0.1f) },
                new() { component = nameof(UnitMarker), member = "blink", values = { new(0, "false"), new(0.5f, "true") } },
            },
            events = { new AnimationEvent(0.75f, nameof(UnitMarker.Step)), new AnimationEvent(0.25f, nameof(UnitMarker.Step)) },
        };
        return new AnimatorController
        {
            parameters = { new("Attack", AnimatorParameterType.Trigger) },
            layers = { new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "Idle", clip = clip } } } },
        };
    }
}

/// <summary>What a unit's clip drives: a flag and a step counter its events move.</summary>
public sealed class UnitMarker : Behaviour
{
    /// <summary>
    /// The clip names this field in a plain string, so renaming it here means changing the track
    /// too.
    /// </summary>
    public bool blink;
    public int steps;

    public void Step() => steps++;
}
