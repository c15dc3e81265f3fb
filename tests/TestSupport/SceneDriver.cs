using Engine;

namespace TestSupport;

/// <summary>
/// Plays a headless host as a person would, one frame at a time: frames of a fixed length on the
/// host's stepped clock, the game clock's time scale, keys, and the pointer put on world points
/// through the main camera, so presses, drags and releases go through the real raycasters and
/// event system. Each pointer action takes a frame of its own, as on a real screen.
/// </summary>
public sealed class SceneDriver
{
    public SceneDriver(Host host, float frame = 1f / 60f)
    {
        this.host = host;
        this.frame = frame;
    }

    public Host host { get; }

    /// <summary>Unscaled seconds of one frame.</summary>
    public float frame { get; set; }

    /// <summary>The game clock's speed (1 normal, 0 stopped).</summary>
    public float timeScale
    {
        get => Time.timeScale;
        set => Time.timeScale = value;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) host.Step(frame);
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed (never with the clock stopped).</summary>
    public void Run(float seconds)
    {
        if (Time.timeScale <= 0f) throw new InvalidOperationException("the game clock is stopped: step frames instead");
        var end = Time.time + seconds;
        while (Time.time < end - 1e-5f) host.Step(frame);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxSeconds"/> of unscaled time; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / frame);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            host.Step(frame);
        }
        return condition();
    }

    /// <summary>The screen pixel (origin bottom left) under which a world point lies for the main camera.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var camera = Camera.main ?? throw new InvalidOperationException("the scene has no main camera");
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    /// <summary>Presses the primary button over a world point, for one frame.</summary>
    public void Press(Vector3 world)
    {
        host.PointerDown(ScreenOf(world));
        Step();
    }

    /// <summary>Moves the held pointer to a world point over <paramref name="frames"/> frames.</summary>
    public void DragTo(Vector3 world, int frames = 4)
    {
        var from = host.input.pointerPosition;
        var to = ScreenOf(world);
        for (var i = 1; i <= frames; i++)
        {
            host.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    /// <summary>Releases the primary button where the pointer is, for one frame.</summary>
    public void Release()
    {
        host.PointerUp(host.input.pointerPosition);
        Step();
    }

    /// <summary>Releases the primary button over a world point, for one frame.</summary>
    public void Release(Vector3 world)
    {
        host.PointerUp(ScreenOf(world));
        Step();
    }

    /// <summary>A press and a release over a world point, a frame each.</summary>
    public void Tap(Vector3 world)
    {
        Press(world);
        Release(world);
    }

    /// <summary>A press and a release over a world point that both fall within one frame.</summary>
    public void QuickTap(Vector3 world)
    {
        var input = host.input;
        input.pointerPosition = ScreenOf(world);
        input.buttonsPressedDuringFrame[0] = true;
        input.buttonsHeld[0] = false;
        Step();
    }

    /// <summary>A person's tap on the middle of a UI widget: press and release a frame apart, then a frame for what the click does.</summary>
    public void TapWidget(Transform widget)
    {
        Canvas.ForceUpdateCanvases();
        var at = (widget.sceneObject.GetComponent<RectTransform>() ?? throw new ArgumentException(widget.name + " is no UI widget")).worldRect.center;
        host.PointerDown(at);
        Step();
        host.PointerUp(at);
        Step();
    }

    /// <summary>Presses and releases a key, a frame each.</summary>
    public void Key(Key key)
    {
        host.PressKey(key);
        Step();
        host.ReleaseKey(key);
        Step();
    }
}
