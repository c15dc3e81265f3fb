using RL = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;

namespace Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and typed characters into the engine's input frame. raylib
/// polls once a frame: key presses and characters come from its queues, drained every frame, so two
/// quick presses of one key are two presses; mouse buttons come from <see cref="ButtonEvents"/>
/// where it is installed, so a click shorter than a frame is still a press, a held frame and a release.
/// </summary>
public static class RaylibInput
{
    private static readonly (Key key, RKey raylib)[] _keys = BuildKeys();
    private static readonly Dictionary<RKey, Key> _byRaylib = _keys.ToDictionary(k => k.raylib, k => k.key);
    private static readonly ButtonReplay _buttons = new();

    /// <summary>Starts reading a new window: nothing is held, nothing waits.</summary>
    internal static void Reset() => _buttons.Clear();

    /// <summary>This frame's device state; pointer positions with the origin at the bottom left.</summary>
    public static InputFrame Read(int windowHeight)
    {
        var f = new InputFrame();
        foreach (var (key, rk) in _keys)
        {
            if (RL.IsKeyDown(rk)) f.keysHeld.Add(key);
            if (RL.IsKeyPressedRepeat(rk)) f.keysPressedDuringFrame.Add(key);
        }
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (_byRaylib.TryGetValue((RKey)k, out var key)) f.keysPressedDuringFrame.Add(key);
        if (ButtonEvents.active)
        {
            ButtonEvents.Drain(_buttons);
            _buttons.Step(f);
        }
        else
            for (var b = 0; b < 3; b++)
            {
                var mb = (Raylib_cs.MouseButton)b;
                f.buttonsHeld[b] = RL.IsMouseButtonDown(mb);
                f.buttonsPressedDuringFrame[b] = RL.IsMouseButtonPressed(mb);
            }
        var m = RL.GetMousePosition();
        f.pointerPosition = new Vector2(m.X, windowHeight - m.Y);
        var wheel = RL.GetMouseWheelMoveV();
        f.scrollDelta = new Vector2(wheel.X, wheel.Y);
        // Most frames type nothing: build a string only when a character came.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) f.typed += char.ConvertFromUtf32(c);
        return f;
    }

    private static (Key, RKey)[] BuildKeys()
    {
        var list = new List<(Key, RKey)>
        {
            (Key.Escape, RKey.Escape), (Key.Return, RKey.Enter), (Key.Space, RKey.Space), (Key.Backspace, RKey.Backspace),
            (Key.Tab, RKey.Tab), (Key.Delete, RKey.Delete), (Key.Home, RKey.Home), (Key.End, RKey.End),
            (Key.LeftArrow, RKey.Left), (Key.RightArrow, RKey.Right), (Key.UpArrow, RKey.Up), (Key.DownArrow, RKey.Down),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift), (Key.LeftControl, RKey.LeftControl),
            (Key.RightControl, RKey.RightControl), (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, RKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, RKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, RKey.F1 + i));
        return list.ToArray();
    }
}
