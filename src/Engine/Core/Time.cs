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
/// The three clocks, never mixed: game time (scaled by <see cref="timeScale"/>; 0 stops it),
/// unscaled frame time, and real time since start-up. The host advances them once a frame.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static double _realStart;

    /// <summary>The real-time source (a stopwatch in the window, a manual clock in tests).</summary>
    public static IRealClock realClock { get; private set; } = new StopwatchClock();

    /// <summary>Game time in seconds at the start of this frame.</summary>
    public static float time { get; private set; }

    /// <summary>Game seconds of this frame (frame delta times the time scale).</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Unscaled time in seconds at the start of this frame.</summary>
    public static float unscaledTime { get; private set; }

    /// <summary>Unscaled seconds of this frame.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>A smoothed game delta (exponential average over recent frames).</summary>
    public static float smoothDeltaTime { get; private set; }

    /// <summary>Frames begun since start-up.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Real seconds since start-up, read live from the real clock.</summary>
    public static float realtimeSinceStartup => (float)(realClock.now - _realStart);

    /// <summary>The longest frame delta the game clock takes in one frame (a hitch does not skip the game).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale cannot be negative");
            _timeScale = value;
        }
    }

    /// <summary>Starts a new frame of <paramref name="unscaledDelta"/> seconds.</summary>
    internal static void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, maximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        deltaTime = unscaledDelta * _timeScale;
        time += deltaTime;
        smoothDeltaTime = frameCount == 1 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * 0.2f;
    }

    /// <summary>Resets all clocks (start-up and tests).</summary>
    internal static void Reset(IRealClock clock)
    {
        realClock = clock;
        _realStart = clock.now;
        _timeScale = 1f;
        time = deltaTime = unscaledTime = unscaledDeltaTime = smoothDeltaTime = 0f;
        frameCount = 0;
    }
}
