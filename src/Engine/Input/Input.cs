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
}

/// <summary>Polled input for this frame.</summary>
public static class Input
{
    private static readonly HashSet<Key> _held = new();
    private static readonly HashSet<Key> _down = new();
    private static readonly HashSet<Key> _up = new();
    private static readonly Dictionary<Key, int> _presses = new();
    private static readonly bool[] _bHeld = new bool[3];
    private static readonly bool[] _bDown = new bool[3];
    private static readonly bool[] _bUp = new bool[3];

    public static Vector2 mousePosition { get; private set; }
    public static Vector2 mousePositionDelta { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    /// <summary>Characters typed this frame.</summary>
    public static string inputString { get; private set; } = "";

    public static bool GetKey(Key k) => _held.Contains(k);
    public static bool GetKeyDown(Key k) => _down.Contains(k);
    /// <summary>How many times the key went down this frame (a fast typist presses Backspace twice in one frame).</summary>
    public static int GetKeyDownCount(Key k) => _presses.TryGetValue(k, out var n) ? n : 0;
    public static bool GetKeyUp(Key k) => _up.Contains(k);

    /// <summary>Held this frame; also true in the frame of the press.</summary>
    public static bool GetMouseButton(int b) => _bHeld[b] || _bDown[b];
    public static bool GetMouseButtonDown(int b) => _bDown[b];
    public static bool GetMouseButtonUp(int b) => _bUp[b];

    public static bool anyKey => _held.Count > 0 || _down.Count > 0 || AnySet(_bHeld) || AnySet(_bDown);
    public static bool anyKeyDown => _down.Count > 0 || AnySet(_bDown);

    // Polled every frame by waiting routines: no enumerator.
    private static bool AnySet(bool[] buttons) => Array.IndexOf(buttons, true) >= 0;

    /// <summary>Takes a frame of device state: computes presses and releases against the last frame.</summary>
    public static void Apply(InputFrame f)
    {
        _down.Clear();
        _up.Clear();
        _presses.Clear();
        foreach (var k in f.keysPressedDuringFrame)
        {
            _down.Add(k);
            _presses[k] = GetKeyDownCount(k) + 1;
        }
        // A key held now that was not held before and came with no press of its own.
        foreach (var k in f.keysHeld)
            if (!_held.Contains(k) && _down.Add(k)) _presses[k] = 1;
        foreach (var k in _held) if (!f.keysHeld.Contains(k)) _up.Add(k);
        _held.Clear();
        foreach (var k in f.keysHeld) _held.Add(k);
        for (var i = 0; i < 3; i++)
        {
            var was = _bHeld[i];
            var now = f.buttonsHeld[i];
            _bDown[i] = (!was && now) || f.buttonsPressedDuringFrame[i];
            _bUp[i] = (was && !now) || (f.buttonsPressedDuringFrame[i] && !now);
            _bHeld[i] = now;
        }
        mousePositionDelta = f.pointerPosition - mousePosition;
        mousePosition = f.pointerPosition;
        mouseScrollDelta = f.scrollDelta;
        inputString = f.typed;
    }

    internal static void Reset()
    {
        _held.Clear(); _down.Clear(); _up.Clear(); _presses.Clear();
        Array.Clear(_bHeld); Array.Clear(_bDown); Array.Clear(_bUp);
        mousePosition = mousePositionDelta = mouseScrollDelta = default;
        inputString = "";
    }
}

/// <summary>The screen (window) size in pixels and its density.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    /// <summary>Dots per inch; 96 for a desktop monitor.</summary>
    public static float dpi { get; set; } = 96f;
    /// <summary>Whether the screen may dim and sleep while the game is idle.</summary>
    public static bool sleepAllowed { get; set; } = true;
}
