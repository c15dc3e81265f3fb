/*
 * Checks a task that runs a list of factories one after another, each step starting once the one
 * before has finished. The queue fills its slots as steps start, and the tests read those slots,
 * the mean progress and the error while stepping the Host by hand. Errors, failing factories and
 * refused argument lists are covered too, as is a scene load in the middle of a run. The log is
 * recorded because a failing factory must also leave a trace there.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Tasks;

[Collection("engine")]
public class QueueAsyncTaskTests : IDisposable
{
    private readonly Host _host;
    private readonly List<string> _log = new();

    public QueueAsyncTaskTests()
    {
        Log.sink = null;
        _host = new Host();
        Log.messageReceived += OnLog;
    }

    private void OnLog(string text, string stack, LogType type) => _log.Add(text);

    /// <summary>
    /// With no inner task and no finisher an AdaptAsyncTask counts as finished, so this step costs
    /// the queue no frame.
    /// </summary>
    private static AdaptAsyncTask<int> Done(int result) => new(null, () => result);

    public void Dispose() => Log.messageReceived -= OnLog;

    [Fact]
    public void Finished_steps_all_run_inside_the_constructor_in_order()
    {
        var order = new List<int>();
        // The second factory reads the first result, 1, and returns 2. The resulter is assigned
        // only after the constructor has run both steps, so it has to be called when result is
        // read.
        var queue = new QueueAsyncTask<int>(
            _ => { order.Add(0); return Done(1); },
            q => { order.Add(1); return Done(q.current!.GetResult<int>() + 1); })
        { resulter = q => q.current!.GetResult<int>() };
        Assert.Equal(new[] { 0, 1 }, order);
        Assert.True(queue.finish);
        Assert.Equal(1f, queue.progress);
        Assert.Equal(2, queue.result);
    }

    [Fact]
    public void A_factory_sees_the_previous_step_as_current_and_later_slots_empty()
    {
        IAsyncTask? seenCurrent = null, seenOwn = null;
        var first = Done(0);
        var queue = new QueueAsyncTask<object>(
            _ => first,
            q => { seenCurrent = q.current; seenOwn = q[1]; return Done(0); });
        // While the second factory runs, current is still the first step and slot 1 is empty. The
        // new task takes its slot after the factory returns.
        Assert.Same(first, seenCurrent);
        Assert.Null(seenOwn);
        Assert.Same(first, queue[0]);
        Assert.Same(queue.current, queue[1]);
    }

    // Steps of 1 s and 2 s of game time, frames of 0.25 s: the second step starts in the frame
    // that sees the first finished, and the queue's progress is the mean of its slots.
    [Theory]
    [InlineData(0, 0f, false, false)]
    [InlineData(2, 0.25f, false, false)]
    [InlineData(3, 0.375f, false, false)]
    [InlineData(4, 0.5f, true, false)]
    [InlineData(6, 0.625f, true, false)]
    [InlineData(10, 0.875f, true, false)]
    [InlineData(12, 1f, true, true)]
    public void Progress_is_the_mean_of_the_steps(int frames, float progress, bool secondStarted, bool finish)
    {
        var queue = new QueueAsyncTask<int>(
            _ => new DelayAsyncTask<int>(() => 1, 1f),
            _ => new DelayAsyncTask<int>(() => 2, 2f));
        for (var i = 0; i < frames; i++) _host.Step(0.25f);
        // After 3 frames the first step is at 0.75 and the second at 0, mean 0.375. The second
        // starts in frame 4, so after 6 frames it has run 0.5 s of its 2 s, and (1 + 0.25) / 2
        // gives 0.625.
        Assert.Equal(progress, queue.progress);
        Assert.Equal(secondStarted, queue[1] != null);
        Assert.Equal(finish, queue.finish);
    }

    // Any error text stops the queue, an empty one too, and shows before the step finishes.
    [Theory]
    [InlineData("boom")]
    [InlineData("")]
    public void An_error_stops_the_queue_at_that_step(string text)
    {
        var stepDone = false;
        var thirdCalled = false;
        var queue = new QueueAsyncTask<int>(
            _ => Done(0),
            _ => new AdaptAsyncTask<int> { finisher = () => stepDone, progressor = () => 0.5f, errorer = () => text },
            _ => { thirdCalled = true; return Done(0); });
        // The step's own finisher still says false: its error alone ends the queue. Progress is (1
        // + 0.5 + 0) / 3 = 0.5.
        Assert.True(queue.finish);
        Assert.Equal(text, queue.error);
        Assert.Equal(0.5f, queue.progress);
        // Finishing the failed step afterwards must not set the queue going again.
        stepDone = true;
        _host.Run(1f, 0.25f);
        Assert.False(thirdCalled);
        Assert.Null(queue[2]);
    }

    // A failing factory ends the queue with an error text (else a scene switch waiting on it never ends).
    public static TheoryData<Func<QueueAsyncTask<int>, IAsyncTask>, string> FailingFactories => new()
    {
        { _ => null!, "第 1 號排隊的人葛屁了！" },
        { _ => throw new InvalidOperationException("factory broke"), "factory broke" },
    };

    [Theory]
    [MemberData(nameof(FailingFactories))]
    public void A_failing_factory_finishes_the_queue_with_an_error(Func<QueueAsyncTask<int>, IAsyncTask> failing, string error)
    {
        var thirdCalled = false;
        // The 0.5 s step makes the failing factory run in a later frame and not inside the
        // constructor, which is why the queue starts out unfinished.
        var first = new DelayAsyncTask<int>(() => 1, 0.5f);
        var queue = new QueueAsyncTask<int>(_ => first, failing, _ => { thirdCalled = true; return Done(0); });
        Assert.False(queue.finish);
        _host.Run(1f, 0.25f);
        Assert.True(queue.finish);
        Assert.Equal(error, queue.error);
        // The first slot counts 1 and the other two 0. A failed queue is thus finished with
        // progress below 1, so wait on finish and not on progress.
        Assert.Equal(1f / 3f, queue.progress);
        Assert.False(thirdCalled);
        Assert.Contains(_log, line => line.Contains(error));
    }

    [Fact]
    public void A_queue_keeps_running_across_scene_loads()
    {
        Scenes.Register("next", _ => { });
        // The scene load comes while the first step is still waiting. A filled second slot proves
        // that the routine behind the queue outlived the old scene.
        var queue = new QueueAsyncTask<int>(_ => new DelayAsyncTask<int>(() => 1, 0.5f), _ => Done(2));
        Scenes.LoadScene("next");
        _host.Run(1f, 0.25f);
        Assert.Equal("next", Scenes.activeScene.name);
        Assert.True(queue.finish);
        Assert.NotNull(queue[1]);
    }

    /// <summary>
    /// A null list and an empty one give the same message. A null entry is refused even when a
    /// valid factory stands before it.
    /// </summary>
    public static TheoryData<Func<QueueAsyncTask<int>, IAsyncTask>[]?, string> BadLists => new()
    {
        { null, "沒有人來排隊呀！" },
        { Array.Empty<Func<QueueAsyncTask<int>, IAsyncTask>>(), "沒有人來排隊呀！" },
        { new Func<QueueAsyncTask<int>, IAsyncTask>[] { _ => Done(0), null! }, "請不要用假人來排隊！" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void Bad_factory_lists_are_refused(Func<QueueAsyncTask<int>, IAsyncTask>[]? tasks, string message)
    {
        var e = Assert.Throws<ArgumentNullException>(() => new QueueAsyncTask<int>(tasks));
        Assert.Equal("tasks", e.ParamName);
        Assert.StartsWith(message, e.Message);
        // The list is checked before a routine is started, so a refused queue leaves nothing
        // running.
        Assert.Equal(0, Routines.count);
    }
}
