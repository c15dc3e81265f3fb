using System.Collections;
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public class RoutineTests
{
    public class Runner : Behaviour { }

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
        r.StartRoutine(Body());
        Assert.Equal(1, steps);
    }

    [Fact]
    public void A_new_host_ends_the_routines_of_the_last_run()
    {
        NewRunner(out _);
        IEnumerator Forever() { while (true) yield return null; }
        var global = Routines.StartGlobal(Forever());
        new Host();
        Assert.True(global.isDone);
        Assert.Equal(0, Routines.count);
    }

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
        r.StartRoutine(Outer());
        host.Step(0.1f);
        Assert.Equal(new[] { "inner", "inner2", "after-inner" }, log);
        flag = true;
        host.Step(0.1f);
        Assert.Equal(new[] { "inner", "inner2", "after-inner", "flag", "eof:2" }, log);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_reaches_the_log()
    {
        var r = NewRunner(out var host);
        var seen = new List<LogType>();
        Log.messageReceived += (_, _, t) => seen.Add(t);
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
            Assert.Equal(3, survivor);
            Assert.Contains(LogType.Exception, seen);
        }
        finally { Log.messageReceived -= (_, _, t) => seen.Add(t); }
    }

    [Fact]
    public void Clocks_stay_apart()
    {
        var clock = new ManualClock();
        Log.sink = null;
        var host = new Host(clock);
        Time.timeScale = 0.5f;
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
        IEnumerator Body() { yield return null; self!.Stop(); }
        self = r.StartRoutine(Body());
        host.Step(0.1f);
        Assert.True(self.isDone);
        Assert.Null(self.error);
    }
}
