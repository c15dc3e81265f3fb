/*
 * Exercises KeyButtonClicker, which clicks a button when its key goes down, provided that a
 * pointer could have hit the button. Close builds a button with an image, a clicker and a click
 * counter on the shared canvas. Tests step one frame after building, then send Escape through the
 * host and read the counters. The static Click is also called directly, to show which object
 * receives the event.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Widgets;

[Collection("engine")]
public class KeyButtonClickerTests
{
    private readonly Host _host;
    private readonly Canvas _canvas;

    public KeyButtonClickerTests()
    {
        _canvas = Ui.NewScreen();
        _host = Host.current!;
    }

    /// <summary>A 100 x 40 close button at an offset from the screen centre, counting its clicks.</summary>
    private (Button button, KeyButtonClicker clicker, int[] clicks) Close(string name, Vector2 at)
    {
        var rt = UiTree.Rect(name, _canvas.transform, new Vector2(100, 40), at);
        rt.With<Image>();
        var button = rt.With<Button>();
        // The counter is an array of one, so the listener and the returned tuple share it; a plain
        // int in the tuple would be a copy that stays 0.
        var clicks = new int[1];
        button.onClick.AddListener(() => clicks[0]++);
        return (button, rt.With<KeyButtonClicker>(), clicks);
    }

    /// <summary>
    /// The tap takes effect in the frame that follows, so every call sends the key and runs one
    /// step.
    /// </summary>
    private void Escape()
    {
        _host.TapKey(Key.Escape);
        _host.Step(1f / 60);
    }

    [Fact]
    public void Of_two_stacked_buttons_only_the_uncovered_one_fires_once()
    {
        var below = Close("Below", Vector2.zero);
        // Both buttons have the same place and size. This one is the later sibling, so it lies on
        // top and covers the first.
        var above = Close("Above", Vector2.zero);
        _host.Step(1f / 60);

        Escape();

        Assert.Equal((0, 1), (below.clicks[0], above.clicks[0]));
    }

    [Fact]
    public void At_most_one_button_fires_per_frame()
    {
        var left = Close("Left", new Vector2(-200, 0));
        var right = Close("Right", new Vector2(200, 0));
        _host.Step(1f / 60);

        Escape();
        // The buttons are 400 apart and 100 wide, so neither covers the other and both could take
        // the key. The sum is checked because the test leaves open which of them wins.
        Assert.Equal(1, left.clicks[0] + right.clicks[0]);
        Escape();
        Assert.Equal(2, left.clicks[0] + right.clicks[0]);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("button disabled")]
    [InlineData("raycaster disabled")]
    [InlineData("covered")]
    [InlineData("off screen")]
    [InlineData("no key")]
    [InlineData("graphic takes no hits")]
    public void A_button_the_player_could_not_touch_is_not_clicked(string why)
    {
        var (button, clicker, clicks) = Close("Close", Vector2.zero);
        // Each case breaks just one condition of a button that would otherwise be clicked. The
        // covering image is created after the button and therefore lies above it.
        switch (why)
        {
            case "not interactable": button.interactable = false; break;
            case "button disabled": button.enabled = false; break;
            case "raycaster disabled": _canvas.GetComponent<GraphicRaycaster>()!.enabled = false; break;
            case "covered": UiTree.Rect("Cover", _canvas.transform, new Vector2(300, 300)).With<Image>(); break;
            case "off screen": ((RectTransform)button.transform).anchoredPosition = new Vector2(700, 0); break;
            case "no key": clicker.key = Key.None; break;
            case "graphic takes no hits": button.targetGraphic!.raycastTarget = false; break;
        }
        _host.Step(1f / 60);

        Escape();

        Assert.Equal(0, clicks[0]);
    }

    [Fact]
    public void Holding_the_key_clicks_once()
    {
        var (_, _, clicks) = Close("Close", Vector2.zero);
        _host.Step(1f / 60);

        // The key goes down and is never released, so the clicker has to react to the press and
        // not to the held state in later frames.
        _host.PressKey(Key.Escape);
        _host.Run(0.5f);

        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Click_reaches_only_the_targets_own_handlers()
    {
        var (button, _, clicks) = Close("Close", Vector2.zero);
        var child = UiTree.Rect("Child", button.transform, new Vector2(10, 10));
        // The child has no click handler, and the click must not climb to the button above it. The
        // next call shows that an object without a RectTransform is accepted without an exception.
        KeyButtonClicker.Click(child.sceneObject);
        KeyButtonClicker.Click(new SceneObject("No rect"));
        Assert.Equal(0, clicks[0]);

        KeyButtonClicker.Click(button.sceneObject);
        Assert.Equal(1, clicks[0]);
    }
}
