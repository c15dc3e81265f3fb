/*
 * Sends real pointer and key events to a window and checks what the game makes of them, from raw
 * button states up to menus and text fields. Each test opens a DrivenWindow on a new host, and
 * those that need a scene load it and draw a few frames before looking up or pointing at its
 * controls. Several assert straight after Send, so they rely on Send running the frames in which
 * the events are handled.
 */
using Desktop;
using Muro;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Real X events from xdotool reach the game: clicks shorter than a frame and keys pressed faster than frames.</summary>
[Collection("Window")]
public sealed class InputWindowTests : DesktopWindowTest
{
    [WindowFact]
    public void A_click_whose_press_and_release_fall_in_one_frame_presses_the_button()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Program.Boot(SceneSwitcher.MAIN_SCENE);
        driven.Frames(5);

        driven.PointAt(Find("Canvas/Panel/Menu/Options"));
        driven.Send("click", "1");

        // The condition itself draws a window frame at each check, so the window keeps running
        // while the panel is awaited, for a limited number of tries.
        Assert.True(host.RunUntil(() => { driven.Frames(1); return SceneObject.Find("OptionsPanel") != null; }, 300), "the click did not open the options");
    }

    [WindowFact]
    public void A_quick_click_is_seen_as_a_press_a_held_frame_and_a_release()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        var seen = new List<string>();
        // Recorded inside the update, where game code reads input. Down is tested before up, so a
        // frame that reported both would still list them in order, but a press whose button was
        // already up would lack "+held".
        host.pipeline.Add(FrameSlot.Update, "record clicks", () =>
        {
            if (Input.GetMouseButtonDown(0)) seen.Add("down" + (Input.GetMouseButton(0) ? "+held" : ""));
            if (Input.GetMouseButtonUp(0)) seen.Add("up");
        });

        driven.Send("mousemove", "--window", "{window}", "200", "200");
        driven.Send("click", "--repeat", "2", "--delay", "1", "1");

        // Four entries in this order mean that neither click was merged into the other and that
        // each press was seen with the button still held.
        Assert.Equal(["down+held", "up", "down+held", "up"], seen);
    }

    [WindowFact]
    public void Two_backspaces_twelve_milliseconds_apart_remove_two_characters()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Scenes.LoadSceneNow("Gallery");
        driven.Frames(5);
        var field = Find("Canvas/Panel/Input").GetComponent<InputField>()!;

        driven.PointAt(field.rectTransform);
        driven.Send("click", "1");
        // The typing below goes to the focused field, so a missed click is caught here and not as
        // missing text.
        Assert.True(field.isFocused);
        driven.Send("type", "--delay", "12", "abcd");
        Assert.Equal("abcd", field.text);
        // At 60 frames a second a frame lasts about 16.7 ms, so both presses can land in the same
        // one. Looking only at whether the key is down once a frame would then count a single
        // press.
        driven.Send("key", "--delay", "12", "BackSpace", "BackSpace");
        Assert.Equal("ab", field.text);
    }

    [WindowFact]
    public void A_button_under_the_pointer_lights_up()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Program.Boot(SceneSwitcher.MAIN_SCENE);
        driven.Frames(5);
        var options = Find("Canvas/Panel/Menu/Options");
        var quit = Find("Canvas/Panel/Menu/Quit");

        driven.PointAt(options);
        var shot = RepoPaths.Screenshot("menu-hover");
        driven.Frames(2, shot);

        using var image = new Screenshot(shot);
        // Reads one pixel 40 in from the button's left edge, at mid-height.
        Color Face(RectTransform b) => image.At((int)(b.worldRect.x + 40), (int)b.worldRect.center.y);
        var lit = Face(options);
        var plain = Face(quit);
        // Both buttons come from the same shot and only their difference counts, so no exact
        // colour is fixed: about 26 of 255 steps more blue and 13 more green.
        Assert.True(lit.b > plain.b + 0.1f && lit.g > plain.g + 0.05f, $"hovered {lit}, plain {plain}");
    }

    [WindowFact]
    public void The_main_menu_is_played_from_the_keyboard()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Program.Boot(SceneSwitcher.MAIN_SCENE);
        driven.Frames(5);
        // Out of the way of the buttons, so only the keyboard lights one.
        driven.Send("mousemove", "--window", "{window}", "5", "5");

        driven.Send("key", "--delay", "12", "Down", "Down");
        // Both presses must count, as one lost would leave the selection short of Options.
        Assert.Equal("Options", EventSystem.current!.currentSelectedObject?.name);
        Assert.Equal(Selectable.SelectionState.Highlighted, Find("Canvas/Panel/Menu/Options").GetComponent<Button>()!.currentSelectionState);
        driven.Send("key", "Return");

        Assert.True(host.RunUntil(() => { driven.Frames(1); return SceneObject.Find("OptionsPanel") != null; }, 300), "Enter did not open the options");
    }
}
