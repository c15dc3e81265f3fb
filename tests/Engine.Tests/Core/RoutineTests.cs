/*
 * Checks when routines start, resume and end. A test starts an iterator on a Runner or through
 * Routines.StartGlobal, steps the host by hand with chosen frame lengths, then looks at the
 * counters, lists or frame numbers the iterator wrote. The first step of a routine runs inside the
 * start call and the later ones inside the host's frames. Routines and Time are static and a new
 * Host resets them, so a test builds its host before it starts the routines it steps.
 */
using System.Collections;
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public class RoutineTests
{
    /// <summary>
    /// An empty component that exists to own routines, so that switching it off or destroying it
    /// can end them.
    /// </summary>
    public class Runner : Behaviour { }

    /// <summary>
    /// The host must come before the object, because a new Host ends the previous world together
    /// with the objects in it.
    /// </summary>
    private static Runner NewRunner(out Host host)
    {
        Log.sink = null;
        host = new Host();
        return new SceneObject("r").AddComponent<Runner>();
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var r = NewRunner(out _);
        var steps = 0;
        IEnumerator Body() { steps++; yield return null; steps++; }
        // The body runs to its first yield before StartRoutine returns, so steps is 1 although no
        // frame was stepped.
        r.StartRoutine(Body());
        Assert.Equal(1, steps);
    }

    [Fact]
    public void A_new_host_ends_the_routines_of_the_last_run()
    {
        NewRunner(out _);
        IEnumerator Forever() { while (true) yield return null; }
        var global = Routines.StartGlobal(Forever());
        // Building the next host is the only thing that ends this routine: it is global, has no
        // owner and never finishes by itself.
        new Host();
        Assert.True(global.isDone);
        Assert.Equal(0, Routines.count);
    }

    /// <summary>
    /// At 0.1 s a frame and scale 1, a wait of 0.25 s is over in frame 3 (0.1, 0.2, 0.3). At scale
    /// 2 game time grows by 0.2 s a frame, so frame 2 is enough; at scale 0 it stands still and
    /// resumedAt keeps its -1. A wait of zero or less does not go on at once but resumes in frame
    /// 1.
    /// </summary>
    [Theory]
    // wait, time scale, frame delta, frame on which the routine resumes (1-based)
    [InlineData(0f, 1f, 0.1f, 1)]
    [InlineData(-1f, 1f, 0.1f, 1)]
    [InlineData(0.25f, 1f, 0.1f, 3)]
    [InlineData(0.25f, 2f, 0.1f, 2)]
    [InlineData(0.25f, 0f, 0.1f, -1)]
    public void Game_time_waits_follow_the_time_scale(float wait, float scale, float delta, int resumeFrame)
    {
        var r = NewRunner(out var host);
        Time.timeScale = scale;
        var resumedAt = -1;
        IEnumerator Body() { yield return new WaitForSeconds(wait); resumedAt = Time.frameCount; }
        r.StartRoutine(Body());
        for (var i = 0; i < 10; i++) host.Step(delta);
        Assert.Equal(resumeFrame, resumedAt);
    }

    [Fact]
    public void Realtime_waits_ignore_the_time_scale()
    {
        var r = NewRunner(out var host);
        Time.timeScale = 0f;
        var done = false;
        IEnumerator Body() { yield return new WaitForSecondsRealtime(0.3f); done = true; }
        r.StartRoutine(Body());
        // 0.25 s falls short of the 0.3 s wait and the next 0.1 s takes it to 0.35 s; both stay
        // clear of 0.3 so that rounding in the sum cannot decide the result.
        host.Run(0.25f, 0.05f);
        Assert.False(done);
        host.Run(0.1f, 0.05f);
        Assert.True(done);
    }

    [Fact]
    public void Routines_waiting_for_the_same_time_resume_in_start_order_across_runners()
    {
        var r = NewRunner(out var host);
        var order = new List<string>();
        IEnumerator Body(string n) { yield return new WaitForSeconds(0.5f); order.Add(n); }
        // The three waits end in the same frame, so only the start order separates them. The
        // global routine is started between two owned ones to show that the order runs across
        // owners and is not kept per runner.
        r.StartRoutine(Body("a"));
        Routines.StartGlobal(Body("g"));
        r.StartRoutine(Body("b"));
        host.Run(1f, 0.1f);
        Assert.Equal(new[] { "a", "g", "b" }, order);
    }

    [Fact]
    public void Nested_routines_and_predicates_and_end_of_frame()
    {
        var r = NewRunner(out var host);
        var log = new List<string>();
        var flag = false;
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner2"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after-inner");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return WaitForEndOfFrame.instance;
            log.Add($"eof:{Time.frameCount}");
        }
        // Outer enters Inner inside the start call, so "inner" is logged before any frame. In
        // frame 1 Inner logs "inner2" and ends, and Outer goes on in that same frame until
        // WaitUntil holds it.
        r.StartRoutine(Outer());
        host.Step(0.1f);
        Assert.Equal(new[] { "inner", "inner2", "after-inner" }, log);
        // Set between two frames: the predicate passes in frame 2, and the end-of-frame wait
        // entered there ends in that frame too, hence "eof:2".
        flag = true;
        host.Step(0.1f);
        Assert.Equal(new[] { "inner", "inner2", "after-inner", "flag", "eof:2" }, log);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_reaches_the_log()
    {
        var r = NewRunner(out var host);
        var seen = new List<LogType>();
        // A named function, so that the finally block can remove the same handler; the event is
        // static and would otherwise keep it for later tests.
        void Record(string text, string stack, LogType type) => seen.Add(type);
        Log.messageReceived += Record;
        try
        {
            IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
            var survivor = 0;
            IEnumerator Good() { while (true) { survivor++; yield return null; } }
            var bad = r.StartRoutine(Bad());
            r.StartRoutine(Good());
            host.Step(0.1f);
            host.Step(0.1f);
            Assert.True(bad.isDone);
            Assert.IsType<InvalidOperationException>(bad.error);
            // Three is one count inside the start call and one in each of the two frames. Bad
            // throws in the first frame, so the count would fall short if its exception cut off
            // the other routine.
            Assert.Equal(3, survivor);
            Assert.Contains(LogType.Exception, seen);
        }
        finally { Log.messageReceived -= Record; }
    }

    [Fact]
    public void Clocks_stay_apart()
    {
        var clock = new ManualClock();
        Log.sink = null;
        var host = new Host(clock);
        Time.timeScale = 0.5f;
        // The advance of 3 s shows only in realtimeSinceStartup. The two steps of 0.2 s at half
        // scale give 0.2 s of game time, 0.4 s of unscaled time and a deltaTime of 0.1 s.
        clock.Advance(3);
        host.Step(0.2f);
        host.Step(0.2f);
        Assert.Equal(0.2f, Time.time, 5);
        Assert.Equal(0.4f, Time.unscaledTime, 5);
        Assert.Equal(3f, Time.realtimeSinceStartup, 5);
        Assert.Equal(2, Time.frameCount);
        Assert.Equal(0.1f, Time.deltaTime, 5);
    }

    [Fact]
    public void A_routine_that_stops_itself_and_ends_is_done_without_error()
    {
        var r = NewRunner(out var host);
        Routine? self = null;
        // The yield comes first because the start call already runs the body up to it, and self is
        // assigned only once that call has returned.
        IEnumerator Body() { yield return null; self!.Stop(); }
        self = r.StartRoutine(Body());
        host.Step(0.1f);
        Assert.True(self.isDone);
        Assert.Null(self.error);
    }

    [Theory]
    // what happens to the runner; its routine stops, the other runner's and the global one go on
    [InlineData("deactivate")]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("stop all")]
    [InlineData("stop one")]
    [InlineData("stop all after destroy")]
    [InlineData("stop one after destroy")]
    public void A_routine_ends_with_its_owner_and_leaves_other_routines_running(string what)
    {
        var r = NewRunner(out var host);
        var other = new SceneObject("other").AddComponent<Runner>();
        var ticks = new Dictionary<string, int> { ["own"] = 0, ["other"] = 0, ["global"] = 0 };
        IEnumerator Count(string key) { while (true) { ticks[key]++; yield return null; } }
        var own = r.StartRoutine(Count("own"));
        other.StartRoutine(Count("other"));
        var global = Routines.StartGlobal(Count("global"));
        host.Step(0.1f);

        // The two "after destroy" cases step a frame here, so the component is already gone when
        // the stop call comes. The last one passes the global routine, which a destroyed runner
        // that does not own it must leave running.
        switch (what)
        {
            case "deactivate": r.sceneObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(r.sceneObject); break;
            case "destroy component": EngineObject.Destroy(r); break;
            case "stop all": r.StopAllRoutines(); break;
            case "stop one": r.StopRoutine(own); break;
            case "stop all after destroy": EngineObject.Destroy(r); host.Step(0.1f); r.StopAllRoutines(); break;
            case "stop one after destroy": EngineObject.Destroy(r); host.Step(0.1f); r.StopRoutine(global); break;
        }
        host.Step(0.1f); // a deferred destroy lands at the end of this frame
        // The counts are read only after the frame in which a destroy lands, as the owner's
        // routine may still have ticked in it. The two frames that follow must add exactly 2 to
        // each of the others and nothing to "own".
        var ownBefore = ticks["own"];
        var othersBefore = (ticks["other"], ticks["global"]);
        host.Step(0.1f);
        host.Step(0.1f);

        Assert.True(own.isDone);
        Assert.False(global.isDone);
        Assert.Equal(ownBefore, ticks["own"]);
        Assert.Equal((othersBefore.Item1 + 2, othersBefore.Item2 + 2), (ticks["other"], ticks["global"]));
    }

    [Fact]
    public void A_destroyed_or_inactive_behaviour_cannot_start_a_routine()
    {
        var r = NewRunner(out var host);
        var hidden = new SceneObject("hidden").AddComponent<Runner>();
        hidden.sceneObject.SetActive(false);
        EngineObject.Destroy(r);
        // Destroy is deferred to the end of the frame, so r counts as destroyed only after this
        // step.
        host.Step(0.1f);
        IEnumerator Body() { yield return null; }
        Assert.Throws<InvalidOperationException>(() => r.StartRoutine(Body()));
        Assert.Throws<InvalidOperationException>(() => hidden.StartRoutine(Body()));
        Assert.Equal(0, Routines.count);
    }

    /// <summary>
    /// Its keepWaiting is false from the start, yet a routine that yields it resumes in the next
    /// frame and not at once.
    /// </summary>
    private sealed class FlagWait : IWaitInstruction
    {
        public bool keepWaiting => false;
    }

    /// <summary>
    /// A wait costs a frame even when its condition already holds. The exception is a routine that
    /// has already finished: yielding it lets the body go on inside the start call, at frame 0.
    /// </summary>
    [Theory]
    // what the routine yields; frame in which it resumes (0: inside the start call)
    [InlineData("null", 1)]
    [InlineData("until already true", 1)]
    [InlineData("while already false", 1)]
    [InlineData("own wait already over", 1)]
    [InlineData("until frame 3", 3)]
    [InlineData("while before frame 3", 3)]
    [InlineData("nested two frames", 2)]
    [InlineData("routine ending in frame 2", 2)]
    [InlineData("finished routine", 0)]
    [InlineData("async scene load", 4)]
    [InlineData("end of frame", 1)]
    public void Each_wait_kind_resumes_in_its_frame(string kind, int resumeFrame)
    {
        NewRunner(out var host);
        Scenes.Register("Next", _ => { });
        IEnumerator Frames(int n) { for (var i = 0; i < n; i++) yield return null; }
        var earlier = Routines.StartGlobal(Frames(2));
        // Frames(0) never yields, so it ends inside this call and is finished before Body starts;
        // Frames(2) above yields twice and ends in frame 2.
        var finished = Routines.StartGlobal(Frames(0));
        // Only the chosen arm is evaluated, and only when Body reaches its yield, so a scene load
        // starts in no row but its own.
        object? Wait() => kind switch
        {
            "null" => null,
            "until already true" => new WaitUntil(() => true),
            "while already false" => new WaitWhile(() => false),
            "own wait already over" => new FlagWait(),
            "until frame 3" => new WaitUntil(() => Time.frameCount >= 3),
            "while before frame 3" => new WaitWhile(() => Time.frameCount < 3),
            "nested two frames" => Frames(2),
            "routine ending in frame 2" => earlier,
            "finished routine" => finished,
            "async scene load" => Scenes.LoadSceneAsync("Next"),
            "end of frame" => WaitForEndOfFrame.instance,
            _ => throw new ArgumentException(kind),
        };
        var resumedAt = -1;
        IEnumerator Body() { yield return Wait(); resumedAt = Time.frameCount; }
        Routines.StartGlobal(Body());
        // Resuming inside the start call sets resumedAt to 0, which ends the loop before any step.
        // Six frames leave room past the latest expected one, frame 4.
        for (var i = 0; i < 6 && resumedAt < 0; i++) host.Step(0.1f);
        Assert.Equal(resumeFrame, resumedAt);
    }
}
