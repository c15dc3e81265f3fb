namespace Engine;

/// <summary>
/// Runs the engine: one <see cref="Step"/> is one frame. The window backend calls it from its
/// loop; tests call it with chosen deltas and scripted input, with no window at all.
/// </summary>
public sealed class Host
{
    private readonly ManualClock? _manual;

    /// <summary>Hooks the host runs each frame after the engine's own passes (rendering, UI events).</summary>
    public static event Action? afterUpdate;
    public static event Action? beforeUpdate;
    public static event Action? endOfFrame;

    /// <summary>The current host (the last one made).</summary>
    public static Host? current { get; private set; }

    /// <summary>Input for the next frame (scripted in tests, filled by the backend in a window).</summary>
    public InputFrame input { get; private set; } = new();

    /// <summary>A headless host whose real clock moves with the stepped frames unless a clock is given.</summary>
    public Host(IRealClock? clock = null)
    {
        _manual = clock == null ? new ManualClock() : null;
        Reset(clock ?? _manual!);
        current = this;
    }

    /// <summary>Clears every object, routine, scene, clock and input; the run starts afresh.</summary>
    private static void Reset(IRealClock clock)
    {
        World.Reset();
        Routines.Reset();
        Scenes.Reset();
        Input.Reset();
        Time.Reset(clock);
        Log.BindMainThread();
        Application.ResetQuit();
        Application.isPlaying = true;
        beforeUpdate = afterUpdate = endOfFrame = null;
    }

    /// <summary>Runs one frame of <paramref name="delta"/> unscaled seconds.</summary>
    public void Step(float delta)
    {
        _manual?.Advance(delta);
        Time.BeginFrame(delta);
        Input.Apply(input);
        input = NextInput(input);
        Log.FlushPending();
        beforeUpdate?.Invoke();
        World.StartPass();
        World.UpdatePass();
        Routines.ResumePass();
        World.LateUpdatePass();
        afterUpdate?.Invoke();
        Routines.EndOfFramePass();
        endOfFrame?.Invoke();
        World.FlushDestroys();
        Scenes.ProcessPending();
        World.Compact();
        if (Preferences.dirty) Preferences.Save();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Run(float seconds, float delta = 1f / 60f)
    {
        var frames = (int)Math.Ceiling(seconds / delta - 1e-6);
        for (var i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps until a condition holds or the frame limit is reached; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000, float delta = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    /// <summary>Held keys and buttons carry over; per-frame events do not.</summary>
    private static InputFrame NextInput(InputFrame last)
    {
        var next = new InputFrame { pointerPosition = last.pointerPosition };
        foreach (var k in last.keysHeld) next.keysHeld.Add(k);
        Array.Copy(last.buttonsHeld, next.buttonsHeld, 3);
        return next;
    }

    /// <summary>Replaces the input for the next frame (the window backend does this each frame).</summary>
    public void SetInput(InputFrame frame) => input = frame;

    // Scripting helpers for tests.
    public void PressKey(Key k) { input.keysHeld.Add(k); }
    public void ReleaseKey(Key k) { input.keysHeld.Remove(k); }
    public void TapKey(Key k) { input.keysPressedDuringFrame.Add(k); }
    public void MovePointer(Vector2 p) { input.pointerPosition = p; }
    public void PointerDown(Vector2 p, int button = 0) { input.pointerPosition = p; input.buttonsHeld[button] = true; }
    public void PointerUp(Vector2 p, int button = 0) { input.pointerPosition = p; input.buttonsHeld[button] = false; }
    public void Type(string text) { input.typed += text; }
    public void Scroll(Vector2 delta) { input.scrollDelta += delta; }
}
