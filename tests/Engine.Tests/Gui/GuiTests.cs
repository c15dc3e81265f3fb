using Xunit;

namespace Engine.Tests.Gui;

/// <summary>Records fills and texts; every character is half the font size wide.</summary>
/// <summary>The fills, clips and texts a GUI pass drew, as short lines ("fill x y w h").</summary>
internal static class DrawnLines
{
    public static string[] Of(RecordingDrawSurface surface) => surface.calls.Select(Line).OfType<string>().ToArray();

    private static string? Line(RecordingDrawSurface.Call c) => c.kind switch
    {
        RecordingDrawSurface.Kind.Rect => $"fill {R(c.rect)}",
        RecordingDrawSurface.Kind.PushClip => $"clip {R(c.rect)}",
        RecordingDrawSurface.Kind.PopClip => "unclip",
        RecordingDrawSurface.Kind.Text => $"text '{c.what}' {R(c.rect)}",
        _ => null,
    };

    private static string R(Rect r) => FormattableString.Invariant($"{r.x} {r.y} {r.width} {r.height}");
}

/// <summary>A developer panel: a row of a button, a label and a toggle, then a row with a filling text field, then a scroll list.</summary>
public sealed class Overlay : Behaviour, IGuiHandler
{
    public bool shown = true;
    public string filter = "";
    public int clicks;
    public Vector2 scroll;
    public int lines = 3;
    public readonly GuiStyle small = new() { fontSize = 20, padding = 0 };
    public readonly GuiStyle field = new() { fontSize = 20, padding = 0, background = Color.gray };

    public void OnGui()
    {
        GuiLayout.BeginVertical();
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("關閉", small)) clicks++;
        GuiLayout.Label("FPS", small);
        shown = GuiLayout.Toggle(shown, "L", small);
        GuiLayout.EndHorizontal();
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Log：", small, width: 160);
        filter = GuiLayout.TextField(filter, field);
        GuiLayout.EndHorizontal();
        scroll = GuiLayout.BeginScrollView(scroll, 50);
        for (var i = 0; i < lines; i++) GuiLayout.Label("line" + i, small);
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();
    }
}

[Collection("engine")]
public class GuiTests
{
    private readonly Host _host = new();
    private readonly RecordingDrawSurface _surface = new(800, 600);

    public GuiTests() => Log.sink = null;

    private Overlay Frame(Action? input = null)
    {
        var overlay = EngineObject.FindObjectOfType<Overlay>() ?? new SceneObject("Debugger").AddComponent<Overlay>();
        input?.Invoke();
        _host.Step(0.1f);
        _surface.calls.Clear();
        Engine.Gui.Run(_surface, _surface);
        return overlay;
    }

    // GUI rectangles are top-left based; the surface gets them flipped (height 600).
    [Fact]
    public void Layout_places_rows_and_groups_and_fills_the_rest_of_a_row()
    {
        Frame();
        Assert.Equal(new[]
        {
            "text '關閉' 0 580 40 20",                           // two wide characters of 20 px
            "text 'FPS' 44 580 30 20",                           // narrow ones take half the size
            "fill 78 580 20 20", "fill 83 585 10 10",             // toggle box with its mark, then its text
            "text 'L' 98 580 10 20",
            "text 'Log：' 0 556 160 20",
            "fill 164 556 636 20",                                // the text field takes the rest of the row
            "clip 0 502 800 50",
            "text 'line0' 0 532 50 20", "text 'line1' 0 508 50 20", "text 'line2' 0 484 50 20",
            "unclip",
        }, DrawnLines.Of(_surface));
    }

    [Theory]
    [InlineData(10f, 590f, 15f, 585f, 1)]    // press and release on the button
    [InlineData(10f, 590f, 200f, 590f, 0)]   // released elsewhere
    [InlineData(200f, 590f, 10f, 590f, 0)]   // pressed elsewhere, released on it
    public void A_button_clicks_when_pressed_and_released_on_it(float downX, float downY, float upX, float upY, int clicks)
    {
        // Pointer positions are bottom-left based like the rest of the input.
        Frame();
        Frame(() => _host.PointerDown(new Vector2(downX, downY)));
        var overlay = Frame(() => _host.PointerUp(new Vector2(upX, upY)));
        Assert.Equal(clicks, overlay.clicks);
    }

    [Fact]
    public void Toggles_flip_and_a_focused_field_takes_typed_text()
    {
        Frame();
        Frame(() => _host.PointerDown(new Vector2(90, 590)));
        var overlay = Frame(() => _host.PointerUp(new Vector2(90, 590)));
        Assert.False(overlay.shown);

        Frame(() => _host.Type("err"));
        Assert.Equal("", overlay.filter);                     // not focused yet
        Frame(() => _host.PointerDown(new Vector2(400, 566)));
        Frame(() => { _host.PointerUp(new Vector2(400, 566)); _host.Type("warx\b"); });
        Assert.Equal("war", overlay.filter);
        Frame(() => _host.PointerDown(new Vector2(400, 100)));
        Frame(() => _host.Type("n"));
        Assert.Equal("war", overlay.filter);
    }

    [Fact]
    public void A_scroll_view_clamps_its_position_to_the_content()
    {
        var overlay = Frame();
        overlay.lines = 10;                                    // 10 lines of 24 px: 236 px in a 50 px view
        Frame();
        overlay.scroll = new Vector2(0, float.MaxValue);       // "to the bottom"
        Frame();
        Assert.Equal(186f, overlay.scroll.y);
        Assert.Contains("text 'line9' 0 502 50 20", DrawnLines.Of(_surface));
        Frame(() => _host.Scroll(new Vector2(0, 2)));
        Assert.Equal(186f, overlay.scroll.y);                  // the wheel moves it only over the view
        Frame(() => { _host.MovePointer(new Vector2(100, 520)); _host.Scroll(new Vector2(0, 2)); });
        Assert.Equal(146f, overlay.scroll.y);
        overlay.scroll = new Vector2(0, -5);
        Frame();
        Assert.Equal(0f, overlay.scroll.y);
    }

    [Fact]
    public void Invisible_buttons_draw_nothing_and_handlers_run_only_when_active()
    {
        var hidden = new SceneObject("Hidden").AddComponent<HiddenButton>();
        Frame();
        Assert.DoesNotContain(DrawnLines.Of(_surface), c => c.Contains("700 64 36 36"));
        Frame(() => _host.PointerDown(new Vector2(710, 80)));
        Frame(() => _host.PointerUp(new Vector2(710, 80)));
        Assert.Equal(1, hidden.pressed);
        hidden.enabled = false;
        Frame(() => _host.PointerDown(new Vector2(710, 80)));
        Frame(() => _host.PointerUp(new Vector2(710, 80)));
        Assert.Equal(1, hidden.pressed);
        Assert.Throws<InvalidOperationException>(() => Engine.Gui.Button(new Rect(0, 0, 1, 1), "x"));
    }

    [Fact]
    public void A_pass_calls_the_switched_on_handlers_in_creation_order()
    {
        var calls = new List<string>();
        var first = new SceneObject("First").AddComponent<Recorder>();
        var parent = new SceneObject("Parent");
        var inside = new SceneObject("Inside").AddComponent<Recorder>();
        inside.transform.SetParent(parent.transform);
        var third = new SceneObject("Third").AddComponent<Recorder>();
        foreach (var r in new[] { first, inside, third }) r.calls = calls;
        // Enabled late, called in its place; one switched off by an earlier handler misses the pass.
        first.enabled = false;
        first.enabled = true;
        first.onGui = () => third.enabled = false;
        Frame();
        Assert.Equal(["First", "Inside"], calls);

        calls.Clear();
        first.onGui = null;
        parent.SetActive(false);
        third.enabled = true;
        Frame();
        Assert.Equal(["First", "Third"], calls);
    }

    public sealed class Recorder : Behaviour, IGuiHandler
    {
        public List<string> calls = new();
        public Action? onGui;

        public void OnGui()
        {
            calls.Add(sceneObject.name);
            onGui?.Invoke();
        }
    }

    public sealed class HiddenButton : Behaviour, IGuiHandler
    {
        public int pressed;
        public void OnGui()
        {
            if (Engine.Gui.InvisibleButton(new Rect(700, 500, Screen.height * 0.05f, Screen.height * 0.05f))) pressed++;
        }
    }
}
