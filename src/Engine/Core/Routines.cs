using System.Collections;

namespace Engine;

/// <summary>Something a routine can yield to wait on, tested once a frame from the next frame on.</summary>
public interface IWaitInstruction
{
    bool keepWaiting { get; }
}

/// <summary>Waits N seconds of game time (0 or less: until a later frame).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits N seconds of real time.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes at the end of the frame, after late updates.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil : IWaitInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    public bool keepWaiting => !_predicate();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile : IWaitInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    public bool keepWaiting => _predicate();
}

/// <summary>
/// A running routine (a C# iterator driven once a frame). Yield null for the next frame, or a
/// wait object; yielding an iterator runs it nested, yielding a routine waits for it to end.
/// </summary>
public sealed class Routine
{
    internal readonly Behaviour? owner;
    internal readonly long seq;
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private int _waitFrame;
    private double _waitUntil;
    internal bool inEndOfFrame;

    internal Routine(IEnumerator body, Behaviour? owner, long seq)
    {
        _stack.Push(body);
        this.owner = owner;
        this.seq = seq;
    }

    /// <summary>Ended: ran to its end, failed, or was stopped.</summary>
    public bool isDone { get; private set; }

    /// <summary>The exception that ended the routine, if any.</summary>
    public Exception? error { get; private set; }

    public void Stop()
    {
        if (isDone) return;
        isDone = true;
        _stack.Clear();
        Routines.Remove(this);
    }

    /// <summary>Whether the routine may run this pass; end-of-frame waits run only in their own pass.</summary>
    internal bool Ready(bool endOfFramePass)
    {
        if (isDone) return false;
        if (endOfFramePass) return inEndOfFrame && _waitFrame <= Time.frameCount;
        if (inEndOfFrame) return false;
        switch (_wait)
        {
            case null:
                return Time.frameCount > _waitFrame;
            case WaitForSeconds:
                return Time.frameCount > _waitFrame && Time.time >= _waitUntil;
            case WaitForSecondsRealtime:
                return Time.frameCount > _waitFrame && Time.realtimeSinceStartup >= _waitUntil;
            case Routine r:
                return r.isDone;
            case AsyncOperation op:
                return op.isDone;
            case IWaitInstruction w:
                return Time.frameCount > _waitFrame && !w.keepWaiting;
            default:
                return Time.frameCount > _waitFrame;
        }
    }

    /// <summary>Runs the routine until its next wait.</summary>
    internal void Step()
    {
        inEndOfFrame = false;
        while (!isDone)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                error = e;
                Log.Exception(e);
                Stop();
                return;
            }
            // The body may have stopped its own routine.
            if (isDone) return;
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0) { isDone = true; Routines.Remove(this); return; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested and not IWaitInstruction) { _stack.Push(nested); continue; }
            if (yielded is Routine r && r.isDone) continue;
            if (yielded is AsyncOperation op && op.isDone) continue;
            SetWait(yielded);
            return;
        }
    }

    private void SetWait(object? yielded)
    {
        _wait = yielded;
        _waitFrame = Time.frameCount;
        switch (yielded)
        {
            case WaitForSeconds w: _waitUntil = Time.time + w.seconds; break;
            case WaitForSecondsRealtime w: _waitUntil = Time.realtimeSinceStartup + w.seconds; break;
            case WaitForEndOfFrame: inEndOfFrame = true; break;
        }
    }
}

/// <summary>
/// The scheduler of every routine. Routines resume in the order they were started, across all
/// owners; the global runner (<see cref="StartGlobal"/>) outlives scenes.
/// </summary>
public static class Routines
{
    private static readonly List<Routine> _running = new();
    private static readonly List<Routine> _passBuffer = new();
    private static long _seq;
    internal static bool endOfFramePassRunning;

    /// <summary>Starts a routine owned by no object; it survives every scene change.</summary>
    public static Routine StartGlobal(IEnumerator routine) => Start(routine ?? throw new ArgumentNullException(nameof(routine)), null);

    internal static Routine Start(IEnumerator body, Behaviour? owner)
    {
        var r = new Routine(body, owner, ++_seq);
        _running.Add(r);
        r.Step();
        return r;
    }

    internal static void Remove(Routine r) => _running.Remove(r);

    public static void StopAll(Behaviour owner)
    {
        // By reference: a destroyed owner compares equal to null, as global routines' owner is.
        // Backwards: a stop removes only that routine and runs no routine code.
        for (var i = _running.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_running[i].owner, owner)) _running[i].Stop();
    }

    /// <summary>Number of routines still running (diagnostics).</summary>
    public static int count => _running.Count;

    internal static void ResumePass() => Pass(endOfFrame: false);

    internal static void EndOfFramePass()
    {
        endOfFramePassRunning = true;
        try { Pass(endOfFrame: true); }
        finally { endOfFramePassRunning = false; }
    }

    private static void Pass(bool endOfFrame)
    {
        // A copy: routines started or stopped by a step wait for the next pass. Passes never nest.
        _passBuffer.Clear();
        _passBuffer.AddRange(_running);
        foreach (var r in _passBuffer)
            if (r.Ready(endOfFrame)) r.Step();
    }

    /// <summary>Ends every routine (a new run): holders of one see it done.</summary>
    internal static void Reset()
    {
        foreach (var r in _running.ToArray()) r.Stop();
    }
}
