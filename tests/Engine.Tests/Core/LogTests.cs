/*
 * Checks which log messages carry a stack trace, and that the trace points at the code that
 * logged. Log is static, so the constructor sets its filter, binds the current thread as the main
 * one and subscribes Record, which collects what is delivered; Dispose unsubscribes and restores
 * the trace settings for the tests that follow. The tests write through WriteFromHere, whose name
 * in a stack proves where the trace was taken.
 */
using System.Runtime.CompilerServices;
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public sealed class LogTests : IDisposable
{
    private readonly List<(string text, string stack, LogType type)> _seen = new();

    public LogTests()
    {
        Log.sink = null;
        Log.enabled = true;
        Log.filterLogType = LogType.Log;
        Log.BindMainThread();
        Log.messageReceived += Record;
    }

    public void Dispose()
    {
        Log.messageReceived -= Record;
        Log.ResetStackTraces();
    }

    private void Record(string text, string stack, LogType type) => _seen.Add((text, stack, type));

    [Theory]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Assert, true)]
    [InlineData(LogType.Exception, true)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Log, false)]
    public void By_default_errors_assertions_and_exceptions_carry_the_stack_where_they_came_from(LogType type, bool traced)
    {
        WriteFromHere(type);

        var (_, stack, seen) = Assert.Single(_seen);
        Assert.Equal(type, seen);
        if (traced) Assert.Contains(nameof(WriteFromHere), stack);
        else Assert.Equal("", stack);
    }

    /// <summary>
    /// Each case turns the type's default around: plain messages and warnings gain a stack, errors
    /// and exceptions lose theirs.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, true)]
    [InlineData(LogType.Warning, true)]
    [InlineData(LogType.Error, false)]
    [InlineData(LogType.Exception, false)]
    public void A_type_set_otherwise_carries_a_stack_or_none(LogType type, bool traced)
    {
        Log.SetStackTrace(type, traced);

        WriteFromHere(type);
        // An assertion is written as a control: its setting was not touched, so it must still
        // carry its stack.
        WriteFromHere(LogType.Assert);

        Assert.Equal(2, _seen.Count);
        if (traced) Assert.Contains(nameof(WriteFromHere), _seen[0].stack);
        else Assert.Equal("", _seen[0].stack);
        Assert.Contains(nameof(WriteFromHere), _seen[1].stack);
    }

    [Fact]
    public void An_error_from_another_thread_keeps_its_stack_until_the_frame_delivers_it()
    {
        var worker = new Thread(() => WriteFromHere(LogType.Error));
        worker.Start();
        worker.Join();
        // The worker has finished, yet nothing has arrived: a message from another thread waits
        // until FlushPending is called, here on the main thread.
        Assert.Empty(_seen);

        Log.FlushPending();

        Assert.Contains(nameof(WriteFromHere), Assert.Single(_seen).stack);
    }

    /// <summary>
    /// Inlining could remove this method's frame from the stack, and the tests look for its name
    /// there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteFromHere(LogType type)
    {
        switch (type)
        {
            case LogType.Error: Log.Error("e"); break;
            case LogType.Assert: Log.Assert(false, "a"); break;
            case LogType.Warning: Log.Warning("w"); break;
            case LogType.Log: Log.Info("l"); break;
            case LogType.Exception:
                // The exception is really thrown, because an exception object that was never
                // thrown has no stack trace of its own.
                try { throw new InvalidOperationException("x"); }
                catch (InvalidOperationException e) { Log.Exception(e); }
                break;
        }
    }
}
