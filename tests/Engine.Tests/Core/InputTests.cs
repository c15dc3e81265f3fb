/*
 * Checks what the static Input class reports after input is fed to a host. Presses, releases, text
 * and scrolling are queued on the host and become visible when Step runs, so each test feeds
 * first, steps, and then reads. Held state carries over between frames, while presses, releases,
 * counts, text and wheel movement belong to a single frame.
 */
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public class InputTests
{
    [Theory]
    // frame by frame: held keys -> (down, held, up) seen for Space
    [InlineData("-,S,S,-", "F:F:F,T:T:F,F:T:F,F:F:T")]
    [InlineData("S,-,S", "T:T:F,F:F:T,T:T:F")]
    public void Key_presses_and_releases_are_seen_for_one_frame(string frames, string expected)
    {
        var host = new Host();
        var seen = new List<string>();
        foreach (var f in frames.Split(','))
        {
            // Releasing a key that is not held must leave no trace: the first "-" of the first
            // case expects F:F:F, while the "-" after a held frame expects F:F:T.
            if (f == "S") host.PressKey(Key.Space); else host.ReleaseKey(Key.Space);
            host.Step(1f / 60);
            seen.Add($"{B(Input.GetKeyDown(Key.Space))}:{B(Input.GetKey(Key.Space))}:{B(Input.GetKeyUp(Key.Space))}");
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    private static string B(bool b) => b ? "T" : "F";

    [Fact]
    public void The_primary_pointer_is_held_in_its_press_frame_and_a_tap_within_a_frame_still_counts()
    {
        var host = new Host();
        host.PointerDown(new Vector2(5, 5));
        host.Step(1f / 60);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0) && Input.anyKey && Input.anyKeyDown);
        host.Step(1f / 60);
        Assert.True(!Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));
        host.PointerUp(new Vector2(5, 5));
        host.Step(1f / 60);
        Assert.True(Input.GetMouseButtonUp(0) && !Input.GetMouseButton(0) && !Input.anyKey);

        // The button is marked as pressed during the frame but not as held at its end, so down,
        // held and up must all be true in that one frame.
        var tap = new InputFrame { pointerPosition = new Vector2(9, 9) };
        tap.buttonsPressedDuringFrame[0] = true;
        host.SetInput(tap);
        host.Step(1f / 60);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0) && Input.GetMouseButtonUp(0));
        // The pointer was last at (5, 5) and is now at (9, 9), which gives (4, 4).
        Assert.Equal(new Vector2(4, 4), Input.mousePositionDelta);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_counts_as_any_key()
    {
        var host = new Host();
        host.TapKey(Key.Return);
        host.Step(1f / 60);
        Assert.True(Input.GetKeyDown(Key.Return) && Input.anyKey && Input.anyKeyDown);
        host.Step(1f / 60);
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void Every_press_of_a_key_within_one_frame_is_counted()
    {
        var host = new Host();
        host.TapKey(Key.Backspace);
        host.TapKey(Key.Backspace);
        host.PressKey(Key.A);
        host.Step(1f / 60);
        // Two taps of Backspace between steps count as 2, the single press of A as 1, and the
        // untouched B as 0.
        Assert.Equal((2, 1, 0), (Input.GetKeyDownCount(Key.Backspace), Input.GetKeyDownCount(Key.A), Input.GetKeyDownCount(Key.B)));
        host.Step(1f / 60);
        // A was never released, yet its count is back to 0: holding a key is not a new press.
        Assert.Equal((0, 0), (Input.GetKeyDownCount(Key.Backspace), Input.GetKeyDownCount(Key.A)));
    }

    [Fact]
    public void Typed_characters_and_the_wheel_last_one_frame()
    {
        var host = new Host();
        host.Type("漢a");
        host.Scroll(new Vector2(0, -2));
        host.Step(1f / 60);
        Assert.Equal(("漢a", new Vector2(0, -2)), (Input.inputString, Input.mouseScrollDelta));
        host.Step(1f / 60);
        Assert.Equal(("", Vector2.zero), (Input.inputString, Input.mouseScrollDelta));
    }
}
