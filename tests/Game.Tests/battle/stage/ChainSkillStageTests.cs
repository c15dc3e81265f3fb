using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// The chapter's chain skills played with the pointer on the watchfire's yard, built from its
/// stage file: Kestrel's charge along a path drawn across the raiders' row, and Lysa's spark
/// leaping from the picked raider to the one standing beside it. Only the units the path or the
/// chain reaches lose HP, and the striker's action is over while the company's phase goes on.
/// </summary>
[Collection("engine")]
public sealed class ChainSkillStageTests
{
    private const string Skip = "Camera_Dialogue/SkipPanel/Skip";
    private static readonly string[] Enemies = ["CinderShaman", "Raider_A", "Raider_B", "RaiderBow_A", "Sentinel_A"];

    private static Vector3 At(float x, float y) => new(x, y, 0);

    private static (float x, float y) Pair(string cell)
    {
        var xy = cell.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return (xy[0], xy[1]);
    }

    /// <param name="unit">The striker, armed with <paramref name="skill"/> alone.</param>
    /// <param name="moved">An enemy set on another cell before the player acts ("Raider_B 11,13"), or empty.</param>
    /// <param name="drop">Where the striker is dragged and let go.</param>
    /// <param name="pointer">Held at the target's tile, then moved over these points ("x,y xN": held N frames), then let go.</param>
    /// <param name="path">The chain-path cells drawn, in order (empty for a picked target).</param>
    /// <param name="struck">The enemies that lose HP.</param>
    [Theory]
    // Dropped below the second raider, the charge is drawn from it along the row through the empty
    // cell to the first raider: both are struck, the sentinel beside the path is not.
    [InlineData("Kestrel", "S_LineCharge", "", "12,12", "12,13", "9.8,13 x2", "1:12,13 2:11,13 3:10,13", "Raider_A Raider_B")]
    // With the second raider moved beside the first, the spark picked on the first leaps to it, and
    // not to the sentinel that stands only corner to corner with the first.
    [InlineData("Lysa", "S_RunningSpark", "Raider_B 11,13", "10,10", "10,13", "10,11 x2", "", "Raider_A Raider_B")]
    public void A_chain_skill_played_with_the_pointer_strikes_what_its_path_or_chain_reaches_and_the_phase_goes_on(
        string unit, string skill, string moved, string drop, string target, string pointer, string path, string struck)
    {
        using var stage = new StageHarness("Battle_002", new SeededRandom(5), s =>
        {
            s.progress.BalanceSetting1 = "BalanceSetting_Normal";
            s.Team("Aldren", "Lysa", "Oswin", "Kestrel");
            var skills = s.Member(unit).RoleData1.ActiveSkill1;
            var shipped = s.live.SkillList1.Single(k => k.MID1 == skill);
            skills.Clear();
            skills.Add(shipped.MagieName1!, shipped);
        });
        stage.Until(() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>() != null, "the opening dialogue");
        stage.Tap(Skip);
        stage.Until(() => stage.playable, "the player may act");
        if (moved.Length > 0)
        {
            var (name, cell) = (moved.Split(' ')[0], Pair(moved.Split(' ')[1]));
            stage.Unit(name).transform.localPosition = At(cell.x, cell.y);
        }
        var before = Enemies.ToDictionary(e => e, e => stage.Data(e).HP1);

        // The striker dragged to its cell and let go; then the target's tile held, the pointer moved, let go over the board.
        var striker = stage.Unit(unit);
        var (dx, dy) = Pair(drop);
        stage.driver.Press(striker.transform.position);
        stage.driver.DragTo(At(dx, dy));
        stage.driver.Release();
        Assert.Equal(new Vector2(dx, dy), stage.Cell(unit));
        var (tx, ty) = Pair(target);
        stage.driver.Press(At(tx, ty));
        foreach (var hold in pointer.Split(' ', StringSplitOptions.RemoveEmptyEntries).Chunk(2))
        {
            var (px, py) = Pair(hold[0]);
            stage.host.MovePointer(SceneDriver.ScreenOf(At(px, py)));
            stage.Step(int.Parse(hold[1].TrimStart('x'), System.Globalization.CultureInfo.InvariantCulture));
        }
        if (path.Length > 0)
            Assert.Equal(path, string.Join(" ", stage.turns.N_screenPos.Select(p => $"{p.Key}:{p.Value.X},{p.Value.Y}")));
        stage.driver.Release();

        stage.Until(() => stage.playable && !stage.turns.CheckRoundCanMove(unit, MapUtility.PLAYER_TAG), unit + "'s action ends");
        Assert.Equal(struck.Split(' '), Enemies.Where(e => stage.Data(e).HP1 < before[e]));
        Assert.All(Enemies.Where(e => !struck.Contains(e)), e => Assert.Equal(before[e], stage.Data(e).HP1));
        // The company's phase goes on: the others may still act.
        Assert.Equal(RoundTurn.PlayerTurn, stage.turns.ActiveTurn);
        Assert.All(new[] { "Aldren", "Oswin" }, other => Assert.True(stage.turns.CheckRoundCanMove(other, MapUtility.PLAYER_TAG), other + " may no longer act"));
    }
}
