using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Keeps raylib's mixing thread to the pace of real time on a device that takes samples at once
/// (ALSA's null device, used on machines without a sound card): there the thread would mix and
/// hand over buffers as fast as it can, one core at full load. A real device waits for its
/// buffers to drain and is never held back.
/// </summary>
/// <remarks>
/// The mix runs under raylib's audio lock, which the main thread needs for every sound call. So
/// the mixing thread waits only while the main thread needs no sound call: every call the backend
/// makes is inside <see cref="Enter"/> and <see cref="Exit"/>, which wake a waiting mix at once.
/// </remarks>
internal static unsafe class AudioPacer
{
    /// <summary>No device takes more samples a second than this; one that does takes them at once.</summary>
    public const double InstantRate = 1_000_000;

    /// <summary>The rate a device that takes samples at once is held to.</summary>
    public const int PacedRate = 48_000;

    // Samples a real device may take ahead of real time (its buffers) before it counts as instant.
    private const long Slack = PacedRate;

    private static readonly ManualResetEventSlim _wake = new(false);
    private static long _frames, _start;
    private static int _calls;
    private static volatile bool _instant;

    /// <summary>True once the device showed that it takes samples at once.</summary>
    public static bool instant => _instant;

    /// <summary>Sample frames mixed since the device opened.</summary>
    public static long framesMixed => Interlocked.Read(ref _frames);

    public static void Attach()
    {
        _frames = 0;
        _start = Stopwatch.GetTimestamp();
        _instant = false;
        RL.AttachAudioMixedProcessor(&OnMixed);
    }

    public static void Detach()
    {
        Enter();
        try { RL.DetachAudioMixedProcessor(&OnMixed); }
        finally { Exit(); }
    }

    /// <summary>The main thread is about to make a sound call: a waiting mix lets go of the lock now.</summary>
    public static void Enter()
    {
        if (Interlocked.Increment(ref _calls) == 1) _wake.Set();
    }

    public static void Exit()
    {
        if (Interlocked.Decrement(ref _calls) == 0) _wake.Reset();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames)
    {
        var total = _frames += frames;
        var elapsed = Stopwatch.GetElapsedTime(_start).TotalSeconds;
        if (!_instant)
        {
            if (total <= elapsed * InstantRate + Slack) return;
            _instant = true;
        }
        // Wait until real time has caught up with what was mixed, or until the main thread needs the lock.
        var ahead = total / (double)PacedRate - elapsed;
        if (ahead > 0 && Volatile.Read(ref _calls) == 0) _wake.Wait(TimeSpan.FromSeconds(Math.Min(ahead, 0.1)));
    }
}
