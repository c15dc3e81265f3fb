/*
 * Checks that EventSystem.GetSelected keeps naming the last pressed object, both after release and
 * after a press that hits nothing. Buttons are built under one shared panel on a fresh screen, and
 * clicks are played through the Host as press, frame, release, frame.
 */
using Engine;
using Game.Tests.Framework.Widgets;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Core;

[Collection("engine")]
public sealed class EventSystemsExtensionTests
{
    /// <summary>
    /// Initialised before the test body runs, so the screen exists when the test reads Host.current
    /// and EventSystem.current.
    /// </summary>
    private readonly Canvas _canvas = Ui.NewScreen();

    private Button NewButton(string name, float x)
    {
        // The first button creates the panel and later ones find it by name, which keeps paths in
        // the form Canvas/Panel/OK.
        var panel = _canvas.transform.Find("Panel") ?? UiTree.Rect("Panel", _canvas.transform, new Vector2(1280, 720));
        var rt = UiTree.Rect(name, panel, new Vector2(100, 100), new Vector2(x, 0));
        rt.With<Image>();
        return rt.With<Button>();
    }

    private static void Click(Host host, Vector2 at)
    {
        host.PointerDown(at);
        host.Step(0.1f);
        host.PointerUp(at);
        host.Step(0.1f);
    }

    [Fact]
    public void The_last_pressed_object_is_kept_after_release_and_after_a_press_on_nothing()
    {
        var host = Host.current!;
        var ok = NewButton("OK", -200);
        var cancel = NewButton("Cancel", 200);
        var events = EventSystem.current!;
        Assert.True(events.GetSelected() == null);

        Click(host, Ui.At(-200, 0));
        Assert.Same(ok.sceneObject, events.GetSelected());
        Assert.Equal("Canvas/Panel/OK", events.GetSelected()!.GetPath());

        Click(host, Ui.At(600, 340));   // a corner without anything to press
        Assert.Same(ok.sceneObject, events.GetSelected());

        Click(host, Ui.At(200, 0));
        Assert.Same(cancel.sceneObject, events.GetSelected());
    }
}
