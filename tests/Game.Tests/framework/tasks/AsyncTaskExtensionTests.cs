/*
 * Checks the ways to wait on a task or read it: yielding on it in a routine, yielding on an engine
 * operation, reading a typed result through the interface, and limiting its time. WaitThenMark is
 * the probe for the waits: it yields once and then leaves a mark. Frames advance when the test
 * steps the Host, so the tests can tell in which frame a wait ended.
 */
using System.Collections;
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Tasks;

[Collection("engine")]
public class AsyncTaskExtensionTests : IDisposable
{
    private readonly LogCallback _onLog;
    private readonly Host _host;
    private readonly List<string> _log = new();

    public AsyncTaskExtensionTests()
    {
        Log.sink = null;
        _host = new Host();
        _onLog = (text, _, _) => _log.Add(text);
        Log.messageReceived += _onLog;
    }

    /// <summary>
    /// The mark is added when the wait ends normally. If the yielded object fails the routine, the
    /// list stays empty.
    /// </summary>
    private static IEnumerator WaitThenMark(object yieldable, List<string> marks)
    {
        yield return yieldable;
        marks.Add("after");
    }

    public void Dispose() => Log.messageReceived -= _onLog;

    [Theory]
    [InlineData(false, null, true)]
    [InlineData(false, "lost", true)]
    [InlineData(true, null, true)]
    [InlineData(true, "lost", false)]
    public void A_task_wait_ends_on_finish_or_fails_on_error(bool exception, string? error, bool continues)
    {
        var done = false;
        var task = new AdaptAsyncTask<int> { finisher = () => done, errorer = () => error };
        var marks = new List<string>();
        var routine = Routines.StartGlobal(WaitThenMark(task.GetYieldable(exception), marks));
        _host.Step(0.1f);
        // In the last row the routine is done after one frame although the finisher still says
        // false: the error alone ends it. In the other rows the error is absent or not asked for,
        // so the wait goes on until done is set.
        Assert.Equal(!continues, routine.isDone);
        done = true;
        _host.Step(0.1f);
        Assert.True(routine.isDone);
        Assert.Equal(continues, marks.Count == 1);
        if (!continues)
        {
            Assert.IsType<OperationCanceledException>(routine.error);
            Assert.Contains(_log, line => line.Contains("lost"));
        }
    }

    [Fact]
    public void A_finished_task_costs_the_waiting_routine_no_frame()
    {
        var marks = new List<string>();
        Routines.StartGlobal(WaitThenMark(new AdaptAsyncTask<int>().GetYieldable(), marks));
        // No frame is stepped before this check, so StartGlobal itself must have carried the
        // routine past its yield.
        Assert.Single(marks);
    }

    [Fact]
    public void An_engine_operation_wait_ends_when_the_operation_is_done()
    {
        Scenes.Register("next", _ => { });
        var op = Scenes.LoadSceneAsync("next");
        var marks = new List<string>();
        Routines.StartGlobal(WaitThenMark(op.GetYieldable(), marks));
        Assert.True(_host.RunUntil(() => op.isDone, 20));
        // Gives the routine one more frame to notice that the operation is done.
        _host.Step(0.1f);
        Assert.Single(marks);
    }

    [Fact]
    public void GetResult_reads_the_typed_result_without_checks()
    {
        IAsyncTask task = new AdaptAsyncTask<string>(null, () => "x") { finisher = () => false };
        // The task is unfinished, yet its result can be read. Asking for int where the task holds
        // a string fails on the cast.
        Assert.Equal("x", task.GetResult<string>());
        Assert.Throws<InvalidCastException>(() => task.GetResult<int>());
    }

    [Theory]
    [InlineData(0.5f, true, null, 7)]
    [InlineData(2.5f, true, "NetworkTimeout", 0)]
    [InlineData(2.5f, false, "NetworkTimeout", 0)]
    public void A_time_limited_task_gives_the_answer_in_time_or_gives_up_for_good(float answerAfter, bool answers, string? error, int result)
    {
        // The inner task answers from answerAfter seconds on, or not at all. In the second row it
        // would answer at 2.5 s, after the 2 s limit has already ended the outer task.
        var inner = new AdaptAsyncTask<int> { finisher = () => answers && Time.realtimeSinceStartup >= answerAfter, resulter = () => 7 };
        var limited = inner.WithTimeout(2f);
        var seen = new List<bool>();
        // Polled every frame, as a waiting routine polls it.
        _host.pipeline.Add(FrameSlot.Update, "poll", () => seen.Add(limited.finish));
        _host.Run(4f, 0.25f);

        Assert.Equal((true, error), (limited.finish, limited.error));
        if (error == null) Assert.Equal(result, limited.result);
        var firstFinished = seen.IndexOf(true);
        // Polls come every 0.25 s, so an answer at 0.5 s falls on the second poll, index 1, and
        // the 2 s limit on the eighth, index 7. The range allows one frame more.
        Assert.InRange(firstFinished, error == null ? 1 : 7, error == null ? 2 : 8);
        // Once finished, the limited task stays finished, even when the inner one answers late.
        Assert.All(seen.Skip(firstFinished), Assert.True);
    }

    [Fact]
    public void No_limit_leaves_the_task_as_it_is()
    {
        var inner = new AdaptAsyncTask<int> { finisher = () => false };
        // A limit of zero or less returns the same object instead of a wrapper.
        Assert.Same(inner, inner.WithTimeout(0f));
        Assert.Same(inner, inner.WithTimeout(-1f));
    }
}
