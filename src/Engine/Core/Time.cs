using System.Diagnostics;

namespace Engine;

/// <summary>The source of real time since start-up. Tests use <see cref="ManualClock"/>.</summary>
public interface IRealClock
{
    /// <summary>Seconds since the clock started.</summary>
    double now { get; }
}

/// <summary>Wall-clock time from a stopwatch.</summary>
public sealed class StopwatchClock : IRealClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IRealClock
{
    public double now { get; set; }
    public void Advance(double seconds) => now += seconds;
}

/// <summary>
/// A world's clocks. Totals accumulate in double, so a long session keeps its precision (a float
/// sum of 1/60 steps drifts visibly within hours); the float views are for per-frame arithmetic.
/// </summary>
internal sealed class WorldClock
{
    private readonly double _realStart;
    private float _timeScale = 1f;

    public WorldClock(IRealClock real)
    {
        this.real = real;
        _realStart = real.now;
    }

    public IRealClock real { get; }
    public double time;
    public double unscaledTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float smoothDeltaTime;
    public int frameCount;
    public float maximumDeltaTime = 1f / 3f;

    public double realtimeSinceStartup => real.now - _realStart;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale cannot be negative");
            _timeScale = value;
        }
    }

    public void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, maximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        deltaTime = unscaledDelta * _timeScale;
        time += deltaTime;
        smoothDeltaTime = frameCount == 1 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * 0.2f;
    }
}

/// <summary>
/// The three clocks of the current world, never mixed: game time (scaled by <see cref="timeScale"/>;
/// 0 stops it), unscaled frame time, and real time since start-up. The host advances them once a frame.
/// </summary>
public static class Time
{
    private static WorldClock clock => World.current.clock;

    /// <summary>The real-time source (a stopwatch in the window, a manual clock in tests).</summary>
    public static IRealClock realClock => clock.real;

    /// <summary>Game time in seconds at the start of this frame.</summary>
    public static float time => (float)clock.time;

    /// <summary>Game time in seconds at the start of this frame, at full precision.</summary>
    public static double timeAsDouble => clock.time;

    /// <summary>Game seconds of this frame (frame delta times the time scale).</summary>
    public static float deltaTime => clock.deltaTime;

    /// <summary>Unscaled time in seconds at the start of this frame.</summary>
    public static float unscaledTime => (float)clock.unscaledTime;

    public static double unscaledTimeAsDouble => clock.unscaledTime;

    /// <summary>Unscaled seconds of this frame.</summary>
    public static float unscaledDeltaTime => clock.unscaledDeltaTime;

    /// <summary>A smoothed game delta (exponential average over recent frames).</summary>
    public static float smoothDeltaTime => clock.smoothDeltaTime;

    /// <summary>Frames begun since start-up.</summary>
    public static int frameCount => clock.frameCount;

    /// <summary>Real seconds since start-up, read live from the real clock.</summary>
    public static float realtimeSinceStartup => (float)clock.realtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => clock.realtimeSinceStartup;

    /// <summary>The longest frame delta the game clock takes in one frame (a hitch does not skip the game).</summary>
    public static float maximumDeltaTime
    {
        get => clock.maximumDeltaTime;
        set => clock.maximumDeltaTime = value;
    }

    public static float timeScale
    {
        get => clock.timeScale;
        set => clock.timeScale = value;
    }
}
