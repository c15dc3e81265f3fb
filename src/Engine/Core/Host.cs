namespace Engine;

/// <summary>
/// Runs the engine: one <see cref="Step"/> is one frame. Making a host ends the previous run and
/// starts a fresh <see cref="World"/>. The window backend steps it from its loop; tests step it
/// with chosen deltas and scripted input, with no window at all.
/// </summary>
public sealed class Host : IDisposable
{
    /// <summary>The seed a host takes when none is given: headless runs repeat exactly.</summary>
    public const ulong DefaultSeed = 0x5EED;

    // The engine's own work at each slot, in running order (the input is taken before the list).
    private static readonly (FrameSlot slot, Action<World> work)[] _engineWork =
    [
        (FrameSlot.Input, static _ => { }),
        // Objects switched on since the last start pass start before any trigger or pointer event reaches them.
        (FrameSlot.Physics, static w => { w.StartPass(); Physics2D.Step(w); }),
        (FrameSlot.Layout, static w => CanvasUpdate.RunIfDirty(w)),
        // Again: trigger handlers may have made objects.
        (FrameSlot.PointerEvents, static w => { w.StartPass(); EventSystem.ProcessCurrent(w); }),
        (FrameSlot.Start, static w => w.StartPass()),
        (FrameSlot.Update, static w => w.UpdatePass()),
        (FrameSlot.Routines, static w => w.routines.ResumePass()),
        (FrameSlot.Animators, static w => w.AnimatorPass()),
        (FrameSlot.LateUpdate, static w => w.LateUpdatePass()),
        (FrameSlot.EndOfFrame, static w => w.routines.EndOfFramePass()),
        (FrameSlot.Destroys, static w => w.FlushDestroys()),
        (FrameSlot.SceneLoads, static _ => Scenes.ProcessPending()),
    ];

    private readonly ManualClock? _manual;
    private InputFrame _spare = new();

    /// <summary>The current host (the last one made, while its world runs).</summary>
    public static Host? current { get; private set; }

    /// <summary>Input for the next frame (scripted in tests, filled by the backend in a window).</summary>
    public InputFrame input { get; private set; } = new();

    /// <summary>This host's run: objects, routines, scenes, clocks, random source, caches.</summary>
    public World world { get; }

    /// <summary>
    /// A host with a fresh world. Without a clock the real clock moves with the stepped frames (a
    /// headless run); <paramref name="seed"/> seeds the world's random source.
    /// </summary>
    public Host(IRealClock? clock = null, ulong seed = DefaultSeed)
    {
        _manual = clock == null ? new ManualClock() : null;
        current = null;
        world = World.Begin(clock ?? _manual!, seed);
        world.framesWaitForLoads = clock == null;
        Log.BindMainThread();
        Application.ResetQuit();
        Application.isPlaying = true;
        Preferences.Reload();
        Gui.Reset();
        current = this;
    }

    /// <summary>The frame passes in order, with the passes game systems added to them.</summary>
    public FramePipeline pipeline => world.pipeline;

    /// <summary>
    /// Runs one frame of <paramref name="delta"/> unscaled seconds, pass by pass in the order of
    /// <see cref="FrameSlot"/>; each slot runs the engine's own work, then the passes added to it.
    /// </summary>
    public void Step(float delta)
    {
        var w = world;
        if (w.ended) throw new InvalidOperationException("這個 Host 的世界已經結束：新的 Host 接手了");
        var passes = w.pipeline;
        _manual?.Advance(delta);
        w.clock.BeginFrame(delta);
        Log.FlushPending();

        w.input.Apply(input);
        input = NextInput(input);
        foreach (var (slot, work) in _engineWork)
        {
            work(w);
            passes.Run(slot);
        }

        w.Compact();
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

    /// <summary>Ends this host's world: every object is destroyed with its disable and destroy calls.</summary>
    public void Dispose()
    {
        if (world.ended) return;
        if (current == this) current = null;
        world.End();
    }

    /// <summary>Held keys and buttons carry over; per-frame events do not. Two frames are reused in turn.</summary>
    private InputFrame NextInput(InputFrame last)
    {
        var next = _spare;
        next.Clear();
        next.pointerPosition = last.pointerPosition;
        foreach (var k in last.keysHeld) next.keysHeld.Add(k);
        Array.Copy(last.buttonsHeld, next.buttonsHeld, 3);
        _spare = last;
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

/// <summary>The fixed places of a frame, in the order they run.</summary>
public enum FrameSlot
{
    /// <summary>The frame's device input becomes the polled input.</summary>
    Input,
    /// <summary>Pending starts, then trigger overlaps: enter and exit.</summary>
    Physics,
    /// <summary>Canvas layout, when something marked it out of date.</summary>
    Layout,
    /// <summary>Pending starts, then the pointer's events through the current event system.</summary>
    PointerEvents,
    /// <summary>Start for behaviours switched on since the last start pass.</summary>
    Start,
    Update,
    /// <summary>Routines resume, in the order they were started.</summary>
    Routines,
    /// <summary>Animators advance and write their poses.</summary>
    Animators,
    LateUpdate,
    /// <summary>Routines waiting for the end of the frame.</summary>
    EndOfFrame,
    /// <summary>Destroys that are due.</summary>
    Destroys,
    /// <summary>Pending scene loads.</summary>
    SceneLoads,
}

/// <summary>
/// The passes game systems add to a frame: each runs at a fixed slot, after the engine's own work
/// there and after the passes added to that slot before it.
/// </summary>
public sealed class FramePipeline
{
    private readonly List<(string name, Action run)>[] _slots = Enumerable.Range(0, Enum.GetValues<FrameSlot>().Length).Select(_ => new List<(string, Action)>()).ToArray();

    /// <summary>Adds a named pass at a slot; names are unique across the pipeline.</summary>
    public void Add(FrameSlot slot, string name, Action run)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(run);
        if (Contains(name)) throw new ArgumentException($"已有名為「{name}」的影格階段", nameof(name));
        _slots[(int)slot].Add((name, run));
    }

    /// <summary>Takes a pass out; false when there was none of that name.</summary>
    public bool Remove(string name)
    {
        foreach (var list in _slots)
            for (var i = 0; i < list.Count; i++)
                if (list[i].name == name) { list.RemoveAt(i); return true; }
        return false;
    }

    public bool Contains(string name) => _slots.Any(l => l.Exists(p => p.name == name));

    /// <summary>Every slot with the passes added to it, in running order ("Update", then "Update/name").</summary>
    public IReadOnlyList<string> Describe()
    {
        var result = new List<string>();
        foreach (var slot in Enum.GetValues<FrameSlot>())
        {
            result.Add(slot.ToString());
            foreach (var (name, _) in _slots[(int)slot]) result.Add(slot + "/" + name);
        }
        return result;
    }

    internal void Run(FrameSlot slot)
    {
        var list = _slots[(int)slot];
        // By index: a pass may add or remove passes; those added run from the next frame.
        for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
        {
            try { list[i].run(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
