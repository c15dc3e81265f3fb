using System.Globalization;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// A scripted player of the desktop program, headless: taps on widgets and on board cells through
/// the host's pointer, on the stepped clock. In a battle it plays the company's side as a careful
/// person would: each unit that may act is pressed, dragged to a cell from which its skill reaches
/// an enemy (the wanted one first) and let go there, where its skill strikes at once (an area or
/// a chain skill once the foe's tile is held and let go over the board); a unit with a foe in reach
/// already strikes from where it stands, by the foe's tile. A unit with nobody in
/// reach walks towards the enemy, and the end-turn button ends the side.
/// </summary>
internal sealed class ChapterPlayer
{
    public const float Frame = 0.05f;
    private const string Skip = "Camera_Dialogue/SkipPanel/Skip";
    private const string Next = "Camera_Billing/Canvas/Panel_Billing/Button_Next";

    public ChapterPlayer(Host host) => this.host = host;

    public Host host { get; set; }

    /// <summary>Units the player moved and the skills they struck with, in order ("Aldren:S_CleaveStrike").</summary>
    public List<string> actions { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) host.Step(Frame);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="seconds"/> of unscaled time; fails naming <paramref name="what"/>.</summary>
    public void Until(Func<bool> condition, string what, float seconds = 60f)
    {
        for (var t = 0f; t < seconds && !condition(); t += Frame) host.Step(Frame);
        Assert.True(condition(), $"did not happen: {what} (in {Scenes.activeScene.name}{BattleState()})");
    }

    public void Arrive(string scene) =>
        Until(() => !SceneSwitcher.going && Scenes.activeScene.name == scene, "arrived in " + scene, 120f);

    /// <summary>A press and a release on the middle of a widget, a frame apart.</summary>
    public void Tap(Transform widget)
    {
        Canvas.ForceUpdateCanvases();
        var rect = widget.GetComponent<RectTransform>() ?? throw new InvalidOperationException(widget.sceneObject.name + " is no widget");
        Assert.True(widget.sceneObject.activeInHierarchy, widget.sceneObject.name + " is not shown");
        TapScreen(rect.worldRect.center);
    }

    public void TapScreen(Vector2 at)
    {
        host.PointerDown(at);
        Step();
        host.PointerUp(at);
        Step(2);
    }

    // ---- talk scenes -------------------------------------------------------------------------------

    /// <summary>Clicks through a talk scene page by page (a click shows a typing line whole, the next turns the page) until another scene loads.</summary>
    public int ReadThrough(string scene)
    {
        var clicks = 0;
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        while (Scenes.activeScene.name == scene || SceneSwitcher.going)
        {
            Assert.True(clicks < 200, "the talk scene " + scene + " did not end");
            if (!SceneSwitcher.going) TapScreen(centre);
            Step(10);
            clicks++;
        }
        return clicks;
    }

    // ---- battles -----------------------------------------------------------------------------------

    private static MapControl Map => ComponentFinder<MapControl>.current ?? throw new InvalidOperationException("no battle");
    private static RoundCountrol Turns => ComponentFinder<RoundCountrol>.current ?? throw new InvalidOperationException("no battle");

    private static string BattleState()
    {
        var turns = ComponentFinder<RoundCountrol>.current;
        return turns == null ? "" : $", scene {Scenes.activeScene.name}, enemies {string.Join(" ", MapUtility.FindEnemies().Select(e => e.name + "=" + e.GetComponent<PlayerPoint>()!.GetData().HP1 + "@" + CellOf(e.transform)))}, company {string.Join(" ", MapUtility.FindPlayers().Select(e => e.name + "=" + e.GetComponent<PlayerPoint>()!.GetData().HP1 + "@" + CellOf(e.transform)))}, round {turns.MasterRoundCountrol1.roundcount}, {turns.ActiveTurn}, side {turns.nowActive}, blocked {turns.stopallState}, dialogue {OpenDialogue()}";
    }

    private static Transform Field(string path) => Map.transform.root.Find(path) ?? throw new KeyNotFoundException("the battle field has no " + path);

    public static string? OpenDialogue() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>()?.name;

    private static bool Shown(string screen) => Field(screen).sceneObject.activeSelf;

    /// <summary>
    /// Plays the battle now loaded to its result screen: dialogues skipped with their Skip
    /// control, every player phase played, <paramref name="wanted"/> struck first when it can be.
    /// Returns the dialogues skipped, in order.
    /// </summary>
    public List<string> WinBattle(string wanted, int maxRounds = 20)
    {
        var dialogues = new List<string>();
        Assert.True(PlayBattle(wanted, dialogues, maxRounds), "the battle was lost" + BattleState());
        return dialogues;
    }

    /// <summary>Plays the battle now loaded to its result screen (true) or its game-over screen (false); the dialogues skipped go to <paramref name="dialogues"/>.</summary>
    public bool PlayBattle(string wanted, List<string> dialogues, int maxRounds = 20)
    {
        Until(() => ComponentFinder<RoundCountrol>.current != null && Time.frameCount > 0, "the battle is built");
        var frames = 0;
        while (!Shown(MapControl.RESULT_SCREEN))
        {
            Assert.True(frames++ < 20000, "the battle never ended" + BattleState());
            if (Shown(MapControl.GAME_OVER_SCREEN)) return false;
            Assert.True(Turns.MasterRoundCountrol1.roundcount <= maxRounds, "the battle went on too long" + BattleState() + "\n" + string.Join("\n", actions.TakeLast(12)));
            if (OpenDialogue() is { } dialogue)
            {
                Step(20);
                dialogues.Add(dialogue);
                Tap(Field(Skip));
                Until(() => OpenDialogue() != dialogue, "the dialogue " + dialogue + " closes");
                continue;
            }
            if (MayAct()) PlayPhase(wanted);
            else Step();
        }
        return true;
    }

    /// <summary>On the result screen: the experience and the money it shows as gained, then the Next button, on to the scene that follows.</summary>
    public (int exp, int money) LeaveResult()
    {
        var shown = Field(MapControl.SETTLEMENT_PANEL + "/Board_Target/Text_GetExp").GetComponent<Text>()!;
        Until(() => shown.text.Length > 0, "the experience gained is shown", 10f);
        var rows = Field(MapControl.SETTLEMENT_PANEL + "/Board_Reward/RewardList/Content");
        var money = rows.Children().First(r => r.sceneObject.activeSelf).Find("Title")!.GetComponent<Text>()!.text;
        var gained = (int.Parse(shown.text, CultureInfo.InvariantCulture), int.Parse(money, CultureInfo.InvariantCulture));
        Tap(Field(Next));
        return gained;
    }

    private static bool Won => !string.IsNullOrEmpty(Map.WinActive.ID1);

    private static bool MayAct()
    {
        var turns = Turns;
        return turns.ActiveTurn == RoundTurn.PlayerTurn && turns.nowActive == 1 && !turns.stopallState && OpenDialogue() == null
            && !Won;
    }

    /// <summary>The battle scenes a player phase was played in, in order.</summary>
    public List<string> battles { get; } = new();

    private void PlayPhase(string wanted)
    {
        if (battles.Count == 0 || battles[^1] != Scenes.activeScene.name) battles.Add(Scenes.activeScene.name);
        var round = Turns.MasterRoundCountrol1.roundcount;
        foreach (var name in Turns.PlayerList.Keys.ToList())
        {
            if (Won || Shown(MapControl.RESULT_SCREEN)) return;
            if (SceneObject.Find(name)?.GetComponent<PlayerPoint>() is not { } unit) continue;
            if (unit.GetData().AutoActiveFlag1 || unit.GetData().HP1 <= 0 || !Turns.CheckRoundCanMove(name, unit.sceneObject.tag)) continue;
            Until(() => MayAct() || Won || OpenDialogue() != null, name + " may act");
            if (!MayAct()) return;
            if (!Act(unit, wanted)) continue;
            var tag = unit.sceneObject.tag;
            Until(() => Won || OpenDialogue() != null || Shown(MapControl.RESULT_SCREEN) || Turns.MasterRoundCountrol1.roundcount != round
                || (MayAct() && !Turns.CheckRoundCanMove(name, tag)) || unit.GetData().HP1 <= 0,
                name + "'s action ends");
        }
        if (MayAct() && Turns.MasterRoundCountrol1.roundcount == round)
        {
            Tap(ComponentFinder<RoundOverButton>.current!.transform);
            Until(() => !MayAct() || Turns.MasterRoundCountrol1.roundcount != round, "the side ends");
        }
    }

    public static Vector2 ScreenOf(Vector3 world) => SceneDriver.ScreenOf(world);

    public static Vector2 CellOf(Transform t) => MathExtension.ToGrid(t.position);

    /// <summary>One unit's action: press, drag to the best cell, let go; a pick on the target when the skill waits for one.</summary>
    private bool Act(PlayerPoint unit, string wanted)
    {
        host.PointerDown(ScreenOf(unit.transform.position));
        Step();
        var choice = Choose(unit, wanted);
        if (choice is { target: { } foe } && choice.drop == CellOf(unit.transform))
        {
            // In reach already: let go of the unit, then hold the foe's red tile and let go over the board.
            host.PointerUp(ScreenOf(unit.transform.position));
            Step(2);
            HoldTileAndLetGo(foe, ScreenOf(unit.transform.position));
            actions.Add(unit.name + ":" + Drag.PlayerSkill(unit.GetData()).MID1 + ">" + foe.name + "(" + foe.GetData().HP1 + ")");
            return true;
        }
        if (choice == null)
        {
            // Nowhere worth going: let go where it stands (the press ends, the unit stays).
            host.PointerUp(ScreenOf(unit.transform.position));
            Step(2);
            return false;
        }
        var start = ScreenOf(unit.transform.position);
        var end = ScreenOf(new Vector3(choice.drop.x, choice.drop.y, 0));
        for (var i = 1; i <= 6; i++)
        {
            host.MovePointer(Vector2.Lerp(start, end, i / 6f));
            Step();
        }
        host.PointerUp(end);
        Step(2);
        // An area or a chain waits for its target: hold the foe's tile and let go over the board.
        if (choice.target != null && Drag.PlayerSkill(unit.GetData()).Magiestyle is 5 or 6) HoldTileAndLetGo(choice.target, end);
        actions.Add(unit.name + ":" + Drag.PlayerSkill(unit.GetData()).MID1 + (choice.target != null ? ">" + choice.target.name + "(" + choice.target.GetData().HP1 + ")" : ""));
        return true;
    }

    private void HoldTileAndLetGo(PlayerPoint foe, Vector2 release)
    {
        var at = ScreenOf(foe.transform.position);
        host.PointerDown(at);
        Step();
        for (var i = 1; i <= 4; i++)
        {
            host.MovePointer(Vector2.Lerp(at, release, i / 4f));
            Step();
        }
        host.PointerUp(release);
        Step(2);
    }

    /// <summary>Where a unit goes (its own cell when it strikes from there), and whom its skill reaches from there.</summary>
    public sealed record Choice(Vector2 drop, PlayerPoint? target);

    /// <summary>
    /// For a pressed unit (its move cells and range tiles laid): its own cell or the nearest of its
    /// move cells from which its skill reaches a target, the wanted one first, then the weakest (a healer looks for a
    /// hurt ally); else the move cell nearest that target when it brings the unit closer; else none.
    /// </summary>
    public static Choice? Choose(PlayerPoint unit, string wanted)
    {
        var drag = unit.GetComponent<Drag>()!;
        var skill = Drag.PlayerSkill(unit.GetData());
        var from = CellOf(unit.transform);
        var reach = drag.RangePlace!.Children().Select(t => MathExtension.ToGrid(t.localPosition)).ToHashSet();
        var heal = skill.SkillClass1 == "Heal";
        var targets = (heal ? MapUtility.FindPlayers() : MapUtility.FindEnemies())
            .Select(o => o.GetComponent<PlayerPoint>()!).Where(p => p.GetData().HP1 > 0 && (!heal || p.GetData().HP1 < p.GetData().MaxHP1))
            .OrderBy(p => p.name == wanted ? 0 : 1).ThenBy(p => p.GetData().HP1).ToList();
        var cells = drag.MoveListUse.Select(c => MathExtension.ToGrid(c.transform.position)).Where(c => c != from).Distinct().ToList();
        foreach (var t in targets)
        {
            var at = CellOf(t.transform);
            var reaching = cells.Prepend(from).Where(c => reach.Contains(at - c)).OrderBy(c => Distance(c, from)).ToList();
            if (reaching.Count > 0) return new Choice(reaching[0], t);
        }
        var enemies = MapUtility.FindEnemies().Where(e => e.GetComponent<PlayerPoint>()!.GetData().HP1 > 0).Select(e => CellOf(e.transform)).ToList();
        if (enemies.Count == 0 || cells.Count == 0) return null;
        var goal = heal ? enemies[0] : targets.Select(t => CellOf(t.transform)).DefaultIfEmpty(enemies[0]).First();
        var closer = cells.OrderBy(c => Distance(c, goal)).First();
        return Distance(closer, goal) < Distance(from, goal) ? new Choice(closer, null) : null;
    }

    private static float Distance(Vector2 a, Vector2 b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);
}
