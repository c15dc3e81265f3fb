/*
 * Checks the hidden switch for developer mode: ten showings of the staff board, at most a second
 * apart, toggle GameDebugger.enable and announce the new state. Show plays such a series by
 * letting game time pass and then switching the board or its canvas off and on, and Announcements
 * reads the messages back. Further tests cover how a scene switch attaches the switcher to the new
 * board, and the GameDebugChecker, which raises an event when the mode matches.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Developer;

[Collection("engine")]
public sealed class GameDebuggerSwitcherTests : DeveloperFixture, IDisposable
{
    /// <summary>
    /// The fixture's Dispose is declared with "new" and so overrides nothing. Naming IDisposable
    /// again on this class and forwarding here makes xUnit, which disposes through the interface,
    /// run the fixture's clean-up.
    /// </summary>
    void IDisposable.Dispose() => Dispose();

    public enum Switch { Board, Canvas }

    // A staff board whose own canvas starts as given, with a switcher attached.
    private static SceneObject Board(bool canvasOn = true)
    {
        var board = UiTree.Canvas(GameDebuggerSwitcher.BoardName).sceneObject;
        board.GetComponent<Canvas>()!.enabled = canvasOn;
        // Attaching to a visible board is not a showing; otherwise the rows with nine showings
        // would toggle.
        board.AddComponent<GameDebuggerSwitcher>();
        return board;
    }

    // Each gap (in quarter seconds of game time) is followed by switching the board object, or
    // its canvas, off and on again.
    private void Show(SceneObject board, Switch what, params int[] gaps)
    {
        var canvas = board.GetComponent<Canvas>()!;
        foreach (var gap in gaps)
        {
            // Small steps are needed because the game clock takes in a limited time per frame; one
            // long step would come out shorter than the gap asked for.
            for (var i = 0; i < gap; i++) host.Step(0.25f);
            if (what == Switch.Board) { board.SetActive(false); board.SetActive(true); }
            else { canvas.enabled = false; canvas.enabled = true; }
        }
    }

    private void Show(SceneObject board, params int[] gaps) => Show(board, Switch.Board, gaps);

    private static int[] Gaps(int count, int quarters) => Enumerable.Repeat(quarters, count).ToArray();

    // The texts of the open message overlays, oldest first.
    private static string[] Announcements() => EngineObject.FindObjectsOfType<InformationPanel>()
        .Where(p => p.id == "OverlapMessage").Select(p => p.textFields[0]!.text).ToArray();

    /// <summary>
    /// The numbers are showings, then quarter seconds before each: 4 × 0.25 s = 1 s keeps the count
    /// going, 5 × 0.25 s = 1.25 s breaks it.
    /// </summary>
    [Theory]
    [InlineData(Switch.Board, true, 10, 2, true)]
    [InlineData(Switch.Board, true, 9, 2, false)]
    [InlineData(Switch.Board, true, 10, 4, true)]   // a gap of exactly one second still counts
    [InlineData(Switch.Board, true, 10, 5, false)]  // a gap of 1.25 s starts the count again
    [InlineData(Switch.Board, true, 12, 2, true)]   // the eleventh and twelfth only start the next count
    [InlineData(Switch.Board, false, 10, 2, false)] // a board shown with its canvas off sends nothing
    [InlineData(Switch.Canvas, true, 10, 2, true)]  // the canvas switched on again counts, switched off does not
    [InlineData(Switch.Canvas, true, 9, 2, false)]
    public void Ten_quick_showings_toggle_the_mode(Switch what, bool canvasOn, int showings, int quarters, bool on)
    {
        // Starting from off, one toggle reads as on, while a second toggle in the same row would
        // read as off again.
        NewDebugger(enabled: false);
        var board = Board(canvasOn);
        Show(board, what, Gaps(showings, quarters));
        Assert.Equal(on, GameDebugger.enable);
        Assert.Equal(on ? new[] { "開啟開發模式。" } : Array.Empty<string>(), Announcements());
    }

    [Fact]
    public void Moving_the_board_counts_only_while_its_canvas_is_on()
    {
        NewDebugger(enabled: false);
        var board = Board();
        var canvas = board.GetComponent<Canvas>()!;
        // One showing short of the toggle.
        Show(board, Gaps(9, 2));
        canvas.enabled = false;
        // Would be the tenth showing if a move counted while the canvas is off.
        board.transform.SetParent(UiTree.Canvas("Holder").transform, false);
        Assert.False(GameDebugger.enable);
        // No game time has passed since the ninth showing, so this one completes the ten.
        canvas.enabled = true;
        Assert.True(GameDebugger.enable);
    }

    [Fact]
    public void A_late_showing_starts_the_count_again()
    {
        NewDebugger(enabled: true);
        var board = Board();
        Show(board, Gaps(5, 2));
        // One showing after five quarters, not five showings. It comes 1.25 s after the last, so
        // it is number one of a new count.
        Show(board, 5);
        // Brings the new count to nine. Fourteen showings have happened by now, so without the
        // restart the mode would already be off.
        Show(board, Gaps(8, 2));
        Assert.True(GameDebugger.enable);
        Show(board, 2);
        Assert.False(GameDebugger.enable);
        Assert.Equal(new[] { "關閉開發模式。" }, Announcements());
    }

    [Fact]
    public void Without_a_debugger_the_sequence_announces_the_off_state()
    {
        // With no debugger in the scene, setting enable has no effect and it stays false, so the
        // message tells the off state.
        Show(Board(), Gaps(10, 1));
        Assert.Equal(new[] { "關閉開發模式。" }, Announcements());
    }

    [Fact]
    public void Every_scene_switch_leaves_one_switcher_on_the_new_staff_board()
    {
        Scenes.Register("Start", _ => { });
        Scenes.Register("Camp_000", _ => UiTree.Canvas(GameDebuggerSwitcher.BoardName));
        Scenes.LoadSceneNow("Start");
        GameDebuggerSwitcher.RegisterAttach();
        // Registering again must not lead to a second switcher on the board.
        GameDebuggerSwitcher.RegisterAttach();

        SceneSwitcher.Goto("Camp_000", "");
        Assert.True(host.RunUntil(() => Scenes.activeScene.name == "Camp_000", 100));
        var board = SceneObject.Find(GameDebuggerSwitcher.BoardName)!;
        Assert.Empty(board.GetComponents<GameDebuggerSwitcher>());   // not before the switch has ended
        // The new scene is active before the switch has ended, and the switcher comes at the end,
        // hence the two waits.
        Assert.True(host.RunUntil(() => !SceneSwitcher.going, 100));
        Assert.Single(board.GetComponents<GameDebuggerSwitcher>());
    }

    [Fact]
    public void A_staff_board_without_a_canvas_gets_no_switcher_and_an_error()
    {
        Scenes.Register("Start", _ => { });
        Scenes.Register("Camp_000", _ => new SceneObject(GameDebuggerSwitcher.BoardName));
        Scenes.LoadSceneNow("Start");
        GameDebuggerSwitcher.RegisterAttach();

        SceneSwitcher.Goto("Camp_000", "");
        // The missing canvas must not stop the switch from ending; it shows as a log line instead.
        Assert.True(host.RunUntil(() => !SceneSwitcher.going, 200));
        Assert.Empty(SceneObject.Find(GameDebuggerSwitcher.BoardName)!.GetComponents<GameDebuggerSwitcher>());
        Assert.Contains(logLines, l => l.Contains("Board_Staff 上沒有 Canvas"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_checker_raises_its_event_when_the_mode_matches(bool mode, bool raised)
    {
        NewDebugger(enabled: true);
        var checker = new SceneObject("Check").AddComponent<GameDebugChecker>();
        // Mode and listener are set before the first step, because the check happens in that
        // frame.
        checker.mode = mode;
        var seen = false;
        checker.onChecked.AddListener(() => seen = true);
        host.Step(0.1f);
        Assert.Equal(raised, seen);
    }
}
