namespace Engine;

/// <summary>Keyboard keys the game reads.</summary>
public enum Key
{
    None = 0,
    Escape, Return, Space, Backspace, Tab, Delete, Home, End,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// What the input devices did since the last frame. The window backend fills one per frame;
/// tests script them. Pointer positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class InputFrame
{
    public readonly HashSet<Key> keysHeld = new();
    /// <summary>Mouse buttons held (0 primary, 1 secondary, 2 middle).</summary>
    public readonly bool[] buttonsHeld = new bool[3];
    /// <summary>Buttons that went down during the frame even if already released again.</summary>
    public readonly bool[] buttonsPressedDuringFrame = new bool[3];
    /// <summary>Every key press of the frame in order, key repeats included: two quick presses of one key are two entries.</summary>
    public readonly List<Key> keysPressedDuringFrame = new();
    public Vector2 pointerPosition;
    public Vector2 scrollDelta;
    public string typed = "";

    /// <summary>Empties the frame for reuse.</summary>
    public void Clear()
    {
        keysHeld.Clear();
        keysPressedDuringFrame.Clear();
        Array.Clear(buttonsHeld);
        Array.Clear(buttonsPressedDuringFrame);
        pointerPosition = scrollDelta = default;
        typed = "";
    }
}

/// <summary>A world's polled input: what is held, and what went down or up this frame.</summary>
internal sealed class InputState
{
    public readonly HashSet<Key> held = new();
    public readonly HashSet<Key> down = new();
    public readonly HashSet<Key> up = new();
    /// <summary>How many times each key went down this frame.</summary>
    public readonly Dictionary<Key, int> presses = new();
    public readonly bool[] bHeld = new bool[3];
    public readonly bool[] bDown = new bool[3];
    public readonly bool[] bUp = new bool[3];
    public Vector2 mousePosition, mousePositionDelta, mouseScrollDelta;
    public string inputString = "";

    /// <summary>Takes a frame of device state: computes presses and releases against the last frame.</summary>
    public void Apply(InputFrame f)
    {
        down.Clear();
        up.Clear();
        presses.Clear();
        foreach (var k in f.keysPressedDuringFrame)
        {
            down.Add(k);
            presses[k] = presses.TryGetValue(k, out var n) ? n + 1 : 1;
        }
        // A key held now that was not held before and came with no press of its own.
        foreach (var k in f.keysHeld)
            if (!held.Contains(k) && down.Add(k)) presses[k] = 1;
        foreach (var k in held) if (!f.keysHeld.Contains(k)) up.Add(k);
        held.Clear();
        foreach (var k in f.keysHeld) held.Add(k);
        for (var i = 0; i < 3; i++)
        {
            var was = bHeld[i];
            var now = f.buttonsHeld[i];
            bDown[i] = (!was && now) || f.buttonsPressedDuringFrame[i];
            bUp[i] = (was && !now) || (f.buttonsPressedDuringFrame[i] && !now);
            bHeld[i] = now;
        }
        mousePositionDelta = f.pointerPosition - mousePosition;
        mousePosition = f.pointerPosition;
        mouseScrollDelta = f.scrollDelta;
        inputString = f.typed;
    }
}

/// <summary>Polled input for this frame (the current world's).</summary>
public static class Input
{
    private static InputState state => World.current.input;

    public static Vector2 mousePosition => state.mousePosition;
    public static Vector2 mousePositionDelta => state.mousePositionDelta;
    public static Vector2 mouseScrollDelta => state.mouseScrollDelta;
    /// <summary>Characters typed this frame.</summary>
    public static string inputString => state.inputString;

    public static bool GetKey(Key k) => state.held.Contains(k);
    public static bool GetKeyDown(Key k) => state.down.Contains(k);
    /// <summary>How many times the key went down this frame (a fast typist presses Backspace twice in one frame).</summary>
    public static int GetKeyDownCount(Key k) => state.presses.TryGetValue(k, out var n) ? n : 0;
    public static bool GetKeyUp(Key k) => state.up.Contains(k);

    /// <summary>Held this frame; also true in the frame of the press.</summary>
    public static bool GetMouseButton(int b) => state.bHeld[b] || state.bDown[b];
    public static bool GetMouseButtonDown(int b) => state.bDown[b];
    public static bool GetMouseButtonUp(int b) => state.bUp[b];

    public static bool anyKey { get { var s = state; return s.held.Count > 0 || s.down.Count > 0 || AnySet(s.bHeld) || AnySet(s.bDown); } }
    public static bool anyKeyDown { get { var s = state; return s.down.Count > 0 || AnySet(s.bDown); } }

    // Polled every frame by waiting routines: no enumerator.
    private static bool AnySet(bool[] buttons) => Array.IndexOf(buttons, true) >= 0;

    /// <summary>Takes a frame of device state: computes presses and releases against the last frame.</summary>
    public static void Apply(InputFrame f) => state.Apply(f);
}

/// <summary>The screen (window) size in pixels and its density.</summary>
public static class Screen
{
    /// <summary>The platform's screen width; setting it resizes the window, or the headless screen.</summary>
    public static int width
    {
        get => Platform.current.screenWidth;
        set => Platform.current.SetScreenSize(value, Platform.current.screenHeight);
    }

    public static int height
    {
        get => Platform.current.screenHeight;
        set => Platform.current.SetScreenSize(Platform.current.screenWidth, value);
    }

    /// <summary>Dots per inch; 96 for a desktop monitor.</summary>
    public static float dpi
    {
        get => Platform.current.screenDpi;
        set => Platform.current.screenDpi = value;
    }

    /// <summary>Whether the screen may dim and sleep while the game is idle.</summary>
    public static bool sleepAllowed { get; set; } = true;
}
