using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Developer;

[Collection("engine")]
public sealed class GameDebuggerSwitcherTests : DeveloperFixture, IDisposable
{
    void IDisposable.Dispose() => Dispose();

    private static SceneObject Board()
    {
        var board = new SceneObject(GameDebuggerSwitcher.BoardName);
        board.AddComponent<GameDebuggerSwitcher>();
        return board;
    }

    // Each gap (in quarter seconds of game time) is followed by one showing of the board.
    private void Show(SceneObject board, params int[] gaps)
    {
        foreach (var gap in gaps)
        {
            for (var i = 0; i < gap; i++) host.Step(0.25f);
            board.SetActive(false);
            board.SetActive(true);
        }
    }

    private static int[] Gaps(int count, int quarters) => Enumerable.Repeat(quarters, count).ToArray();

    // The texts of the open message overlays, oldest first.
    private static string[] Announcements() => EngineObject.FindObjectsOfType<InformationPanel>()
        .Where(p => p.id == "OverlapMessage").Select(p => p.textFields[0]!.text).ToArray();

    [Theory]
    [InlineData(10, 2, true)]
    [InlineData(9, 2, false)]
    [InlineData(10, 4, true)]  // a gap of exactly one second still counts
    [InlineData(10, 5, false)]
    [InlineData(12, 2, true)]  // the eleventh and twelfth only start the next count
    public void Ten_quick_showings_toggle_the_mode(int showings, int quarters, bool on)
    {
        NewDebugger(enabled: false);
        var board = Board();
        Show(board, Gaps(showings, quarters));
        Assert.Equal(on, GameDebugger.enable);
        Assert.Equal(on ? new[] { "開啟開發模式。" } : Array.Empty<string>(), Announcements());
    }

    [Fact]
    public void A_late_showing_starts_the_count_again()
    {
        NewDebugger(enabled: true);
        var board = Board();
        Show(board, Gaps(5, 2));
        Show(board, 5);
        Show(board, Gaps(8, 2));
        Assert.True(GameDebugger.enable);
        Show(board, 2);
        Assert.False(GameDebugger.enable);
        Assert.Equal(new[] { "關閉開發模式。" }, Announcements());
    }

    [Fact]
    public void Without_a_debugger_the_sequence_announces_the_off_state()
    {
        Show(Board(), Gaps(10, 1));
        Assert.Equal(new[] { "關閉開發模式。" }, Announcements());
    }

    [Fact]
    public void Every_scene_switch_leaves_one_switcher_on_the_new_staff_board()
    {
        Scenes.Register("Start", _ => { });
        Scenes.Register("Camp_000", _ => new SceneObject(GameDebuggerSwitcher.BoardName));
        Scenes.LoadSceneNow("Start");
        GameDebuggerSwitcher.RegisterAttach();
        GameDebuggerSwitcher.RegisterAttach();

        SceneSwitcher.Goto("Camp_000", "");
        Assert.True(host.RunUntil(() => Scenes.activeScene.name == "Camp_000", 100));
        var board = SceneObject.Find(GameDebuggerSwitcher.BoardName)!;
        Assert.Empty(board.GetComponents<GameDebuggerSwitcher>());   // not before the switch has ended
        Assert.True(host.RunUntil(() => !SceneSwitcher.going, 100));
        Assert.Single(board.GetComponents<GameDebuggerSwitcher>());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_checker_raises_its_event_when_the_mode_matches(bool mode, bool raised)
    {
        NewDebugger(enabled: true);
        var checker = new SceneObject("Check").AddComponent<GameDebugChecker>();
        checker.mode = mode;
        var seen = false;
        checker.onChecked.AddListener(() => seen = true);
        host.Step(0.1f);
        Assert.Equal(raised, seen);
    }
}
