/*
 * Checks the developer overlay: which log entries it keeps, filters and mails, what it draws and
 * how it measures frames, along with account logout and id masking. The constructor makes an
 * enabled debugger and steps it once, so a test starts in developer mode with the frame clock
 * running. Visible reads the filtered list, Pass draws the overlay into a recording surface, and
 * Click joins pointer input with such passes. Account, mail template and captured log lines come
 * from DeveloperFixture.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Developer;

[Collection("engine")]
public sealed class GameDebuggerTests : DeveloperFixture, IDisposable
{
    private readonly GameDebugger _debugger;

    public GameDebuggerTests()
    {
        _debugger = NewDebugger(enabled: true);
        host.Step(0.1f);
    }

    void IDisposable.Dispose() => Dispose();

    private string[] Visible()
    {
        // The list is built on refresh, so it has to be asked for before reading. Cutting at the
        // first line break leaves stack traces out of the comparison.
        _debugger.RefreshLogTexts();
        return _debugger.logTexts.Select(e => e.type + " " + e.text.Split('\n')[0]).ToArray();
    }

    [Fact]
    public void Developer_mode_is_the_debuggers_enabled_flag()
    {
        Assert.True(GameDebugger.enable);
        // Writes through to the component's enabled flag, which is where the mode is kept.
        GameDebugger.enable = false;
        Assert.False(_debugger.enabled);
        Assert.False(GameDebugger.enable);
        EngineObject.DestroyImmediate(_debugger.sceneObject);
        // With the debugger destroyed there is no flag to set, so the mode stays off.
        GameDebugger.enable = true;
        Assert.False(GameDebugger.enable);
        Assert.True(GameDebugger.enableAny); // tests run a debug build
    }

    [Fact]
    public void The_log_keeps_the_newest_512_entries()
    {
        // Plain log entries are hidden by default; without this the list would be empty.
        _debugger.SetShown(LogType.Log, true);
        for (var i = 1; i <= 513; i++) Log.Info("line " + i);
        var visible = Visible();
        Assert.Equal(GameDebugger.MaxLogs, visible.Length);
        Assert.Equal(("Log [L] line 2", "Log [L] line 513"), (visible[0], visible[^1]));
    }

    [Fact]
    public void Entries_are_typed_and_filtered_by_type_and_pattern()
    {
        Log.Info("plain");
        Log.Warning("Careful");
        Log.Assert(false, "assumed");
        Log.Exception(new InvalidOperationException("boom"));
        GameDebugger.enable = false; // capturing goes on while the mode is off
        Log.Error("after");

        // Failed asserts and exceptions are listed as errors and keep their own letter in the
        // text. "plain" is captured but its type is hidden.
        Assert.Equal(new[] { "Warning [W] Careful", "Error [A] assumed", "Error [E] InvalidOperationException: boom", "Error [E] after" }, Visible());
        _debugger.SetShown(LogType.Log, true);
        // The pattern is a regular expression that ignores case.
        _debugger.logRegex = "CAREFUL|PLAIN";
        Assert.Equal(new[] { "Log [L] plain", "Warning [W] Careful" }, Visible());
        // A pattern that does not parse filters nothing, so all five entries show.
        _debugger.logRegex = "([unclosed";
        Assert.Equal(5, Visible().Length);
        _debugger.ClearLogs();
        Assert.Empty(Visible());
    }

    [Fact]
    public void The_account_id_never_reaches_the_overlay_in_the_clear()
    {
        _debugger.SetShown(LogType.Log, true);
        Log.Info("登入玩家：PLAYER1");
        Assert.Equal(new[] { "Log [L] 登入玩家：PL***R1" }, Visible());
    }

    [Fact]
    public void Mailing_sends_the_visible_lines_newest_first_and_closes_the_overlay()
    {
        _debugger.Show(true);
        Log.Info("hidden");
        Log.Warning("w1");
        Log.Error("e1");
        _debugger.RefreshLogTexts();
        _debugger.SendLogs();

        var form = Assert.Single(Forms);
        // The recipient comes from the template, while the title is replaced by the log mail's
        // own.
        Assert.Equal(("qa@muro.test", "Sorvenhallow Logs"), (form.mail, form.title));
        // The mail runs newest first, the reverse of the list that Visible reads.
        Assert.StartsWith("[E] e1\n", form.content);
        // A warning carries no stack by default, an error does.
        Assert.EndsWith("\n\n[W] w1", form.content);
        Assert.DoesNotContain("hidden", form.content);
        Assert.False(_debugger.options);
    }

    /// <summary>
    /// Runs one GUI pass by hand, as OnGui may draw only between Begin and End, and gives back the
    /// texts drawn.
    /// </summary>
    private List<string> Pass()
    {
        var surface = new RecordingDrawSurface(Screen.width, Screen.height);
        Gui.Begin(surface, surface);
        _debugger.OnGui();
        Gui.End();
        return surface.calls.Where(c => c.kind == RecordingDrawSurface.Kind.Text).Select(c => c.what).ToList();
    }

    private void Click(Vector2 gui)
    {
        // GUI coordinates count y from the top, pointer coordinates from the bottom. At height 800
        // the point (10, 10) becomes (10, 790).
        var at = new Vector2(gui.x, Screen.height - gui.y);
        host.PointerDown(at);
        host.Step(0.1f);
        // The overlay handles input while drawing, so press and release each need a pass of their
        // own.
        Pass();
        host.PointerUp(at);
        host.Step(0.1f);
        Pass();
    }

    [Fact]
    public void The_hidden_square_in_the_top_left_corner_opens_the_overlay()
    {
        // Screen.height is static, so the finally block puts 720 back even when an assert fails.
        Screen.height = 800;
        try
        {
            Log.Info("plain line");
            Log.Warning("warned line");
            Assert.Empty(Pass());
            Assert.Equal(new Rect(0, 0, 40, 40), _debugger.hidden);

            // x = 50 lies outside the 40 wide square, so nothing opens; (10, 10) lies inside.
            Click(new Vector2(50, 10));
            Assert.False(_debugger.options);
            Click(new Vector2(10, 10));
            Assert.True(_debugger.options);

            var texts = Pass();
            Assert.Contains(texts, t => t.StartsWith("FPS: "));
            Assert.Contains(texts, t => t.StartsWith("[W] warned line"));
            Assert.DoesNotContain(texts, t => t.StartsWith("[L] plain line"));
        }
        finally { Screen.height = 720; }
    }

    [Fact]
    public void The_overlay_graphs_the_last_frames_with_their_mean_99th_percentile_and_longest()
    {
        // The fixture stepped the debugger's first frame, which has no time before it.
        for (var i = 0; i < 96; i++) host.Step(0.016f);
        for (var i = 0; i < 3; i++) host.Step(0.1f);
        host.Step(0.5f); // longer than the game clock takes in one frame: the graph shows it whole

        var frames = _debugger.frameTimes;
        Assert.Equal(100, frames.count);
        // (96 × 0.016 + 3 × 0.1 + 0.5) / 100 = 2.336 / 100.
        Assert.Equal(0.02336f, frames.mean, 5);
        // Sorted, ranks 1 to 96 hold 0.016, ranks 97 to 99 hold 0.1 and rank 100 holds 0.5; the
        // 99th percentile is rank 99.
        Assert.Equal(0.1f, frames.Percentile(0.99), 5);
        Assert.Equal(0.5f, frames.max, 5);

        _debugger.Show(true);
        // Not done through Pass, which returns texts alone; the bars are rectangles.
        var surface = new RecordingDrawSurface(Screen.width, Screen.height);
        Gui.Begin(surface, surface);
        _debugger.OnGui();
        Gui.End();
        Assert.Contains(surface.calls, c => c.kind == RecordingDrawSurface.Kind.Text && c.what == "近 100 影格：平均 23.4 ms，p99 100.0 ms，最長 500.0 ms");
        // Bars are the opaque rectangles without blue: pure green for the short frames, pure red
        // for the hitches.
        var bars = surface.calls.Where(c => c.kind == RecordingDrawSurface.Kind.Rect && c.color.a == 1f && c.color.b == 0f).ToList();
        Assert.Equal(96, bars.Count(c => c.color == new Color(0f, 1f, 0f, 1f)));
        var hitches = bars.Where(c => c.color == new Color(1f, 0f, 0f, 1f)).ToList();
        Assert.Equal(4, hitches.Count);
        // Newest at the right edge; bars are as tall as their time, the graph 50 ms tall, a hitch cut at its top.
        Assert.Equal(hitches[^1].rect.xMax, bars.Max(c => c.rect.xMax));
        // The graph takes a tenth of the screen height. At 720 that is 72, and a 16 ms bar is 72 ×
        // 0.016 / 0.05 = 23.04 high.
        var full = Screen.height * 0.1f;
        Assert.All(hitches, c => Assert.Equal(full, c.rect.height, 3));
        Assert.Equal(full * 0.016f / 0.05f, bars[0].rect.height, 3);
    }

    [Fact]
    public void Time_while_developer_mode_is_off_is_not_a_frame()
    {
        host.Step(0.016f);
        GameDebugger.enable = false;
        host.Run(2f);
        GameDebugger.enable = true;
        host.Step(0.016f); // the first frame back only starts the clock again
        host.Step(0.02f);

        var frames = _debugger.frameTimes;
        // The 0.016 is the frame before the mode went off. Neither the two seconds in between nor
        // the first frame back is recorded.
        Assert.Equal(new[] { 0.016f, 0.02f }, Enumerable.Range(0, frames.count).Select(i => MathF.Round(frames[i], 4)));
    }

    [Fact]
    public void The_log_switch_sets_the_engine_filter()
    {
        GameDebugger.logAll = false;
        Log.Warning("dropped");
        Log.Error("kept");
        // Switching back on does not bring "dropped" back: the engine filter discarded it before
        // the overlay could capture it.
        GameDebugger.logAll = true;
        Assert.Equal(new[] { "Error [E] kept" }, Visible());
    }

    [Fact]
    public void Logout_needs_an_account_and_masks_the_id_it_logs()
    {
        var raised = 0;
        // Kept in a variable so that the same delegate can be taken off the static event in the
        // finally block.
        Action onLogout = () => raised++;
        AccountManager.onLogout += onLogout;
        try
        {
            AccountManager.Logout();
            Assert.Equal((false, 1), (AccountManager.exist, raised));
            Assert.Contains("登出玩家：PL***R1", logLines);
            Assert.DoesNotContain(logLines, l => l.Contains("PLAYER1"));

            // A second logout has no account to end: it throws before raising the event, so the
            // count stays at 1.
            var e = Assert.Throws<InvalidOperationException>(AccountManager.Logout);
            Assert.Equal(("玩家不存在：不可登出", 1), (e.Message, raised));
        }
        finally { AccountManager.onLogout -= onLogout; }
    }

    /// <summary>
    /// "PLAYER1" keeps two characters at each end, "abc" is too short to show any, and an empty id
    /// stays empty.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "***")]
    [InlineData("PLAYER1", "PL***R1")]
    public void Masked_ids_keep_at_most_their_ends(string id, string masked) => Assert.Equal(masked, AccountManager.Mask(id));
}
