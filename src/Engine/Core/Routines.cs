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
    private readonly RoutineScheduler _scheduler;
    internal bool inEndOfFrame;

    internal Routine(IEnumerator body, Behaviour? owner, long seq, RoutineScheduler scheduler)
    {
        _stack.Push(body);
        this.owner = owner;
        this.seq = seq;
        _scheduler = scheduler;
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
        _scheduler.Remove(this);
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
                return Time.frameCount > _waitFrame && Time.timeAsDouble >= _waitUntil;
            case WaitForSecondsRealtime:
                return Time.frameCount > _waitFrame && Time.realtimeSinceStartupAsDouble >= _waitUntil;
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
                if (_stack.Count == 0) { isDone = true; _scheduler.Remove(this); return; }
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
            case WaitForSeconds w: _waitUntil = Time.timeAsDouble + w.seconds; break;
            case WaitForSecondsRealtime w: _waitUntil = Time.realtimeSinceStartupAsDouble + w.seconds; break;
            case WaitForEndOfFrame: inEndOfFrame = true; break;
        }
    }
}

/// <summary>
/// A world's routines. They resume in the order they were started, across all owners; routines
/// owned by no object outlive scenes.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _passBuffer = new();
    private long _seq;
    internal bool endOfFramePassRunning;

    public Routine Start(IEnumerator body, Behaviour? owner)
    {
        var r = new Routine(body, owner, ++_seq, this);
        _running.Add(r);
        r.Step();
        return r;
    }

    public void Remove(Routine r) => _running.Remove(r);

    public void StopAll(Behaviour owner)
    {
        // By reference: a destroyed owner compares equal to null, as global routines' owner is.
        // Backwards: a stop removes only that routine and runs no routine code.
        for (var i = _running.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_running[i].owner, owner)) _running[i].Stop();
    }

    public int count => _running.Count;

    public void ResumePass() => Pass(endOfFrame: false);

    public void EndOfFramePass()
    {
        endOfFramePassRunning = true;
        try { Pass(endOfFrame: true); }
        finally { endOfFramePassRunning = false; }
    }

    private void Pass(bool endOfFrame)
    {
        // A copy: routines started or stopped by a step wait for the next pass. Passes never nest.
        _passBuffer.Clear();
        _passBuffer.AddRange(_running);
        foreach (var r in _passBuffer)
            if (r.Ready(endOfFrame)) r.Step();
        _passBuffer.Clear();
    }

    /// <summary>Ends every routine (the world ends): holders of one see it done.</summary>
    public void Reset()
    {
        foreach (var r in _running.ToArray()) r.Stop();
    }
}

/// <summary>The current world's routine scheduler; the global runner (<see cref="StartGlobal"/>) outlives scenes.</summary>
public static class Routines
{
    /// <summary>Starts a routine owned by no object; it survives every scene change.</summary>
    public static Routine StartGlobal(IEnumerator routine) => World.current.routines.Start(routine ?? throw new ArgumentNullException(nameof(routine)), null);

    public static void StopAll(Behaviour owner) => World.current.routines.StopAll(owner);

    /// <summary>Number of routines still running (diagnostics).</summary>
    public static int count => World.current.routines.count;

    internal static bool endOfFramePassRunning => World.current.routines.endOfFramePassRunning;
}
