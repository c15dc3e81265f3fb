using Desktop;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// Saved and chained battles in a window: the crown of the watchfire played to round 3, left for the
/// main menu and continued with a real click on Continue, shows the board as it was, wounds
/// included; and the watchfire's yard won, the battle-loading screen, then its crown with the
/// survivors and their wounds, won in turn.
/// </summary>
[Collection("Window")]
public sealed class BattleSnapshotWindowTests : DesktopWindowTest
{
    private const string Skip = "Camera_Dialogue/SkipPanel/Skip";

    public BattleSnapshotWindowTests() => Time.timeScale = 1;

    private static MapControl Map => ComponentFinder<MapControl>.current!;
    private static RoundCountrol Turns => ComponentFinder<RoundCountrol>.current!;

    private static RectTransform Field(string path) => Map.transform.root.Find(path)!.GetComponent<RectTransform>()!;

    // The battle field's camera: centred on (10.5, 11.5), 9.2 world units high in 720 pixels (y up).
    private static (int x, int y) Pixel(float wx, float wy) => ((int)(640 + (wx - 10.5f) * 720 / 9.2f), (int)(360 + (wy - 11.5f) * 720 / 9.2f));

    // The main menu, a run with the company of the watchfire as its team, then the battle.
    private static void Start(DrivenWindow driven, string scene)
    {
        Program.Boot(SceneSwitcher.MAIN_SCENE);
        var live = SaveDataCS.Require();
        live.MainData1 = new PlayerMainData { BalanceSetting1 = "BalanceSetting_Normal" };
        var rules = ComponentFinder<SceneManager>.current!;
        var team = new SaveDataCS.TeamData { TeamID1 = 0 };
        foreach (var (key, i) in new[] { "Aldren", "Lysa", "Oswin", "Kestrel" }.Select((k, i) => (k, i)))
        {
            rules.JoinPart(key);
            team.RoleName1.Add(new SaveDataCS.TeamRoleData { Space = i + 1, RoleName1 = key });
        }
        live.MainData1.TeamList1.Add(team);
        SceneSwitcher.Goto(scene);
        driven.Until(() => !SceneSwitcher.going && SceneSwitcher.current == scene, 300, scene + " did not load");
    }

    private static bool Playable() =>
        !SceneSwitcher.going && !SaveDataCS.Require().Control && Turns.ActiveTurn == RoundTurn.PlayerTurn && !Turns.stopallState
        && SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>() == null;

    private static void Fell(DrivenWindow driven, string name, string by)
    {
        SceneObject.Find(name)!.GetComponent<PlayerPoint>()!.Attack(by, 10000, "Skill", Magie.CreateBaseSkill(10000), true);
        SceneObject.Find(by)!.GetComponent<Drag>()!.StandByActive(false);
        driven.Frames(30);
    }

    // The units with their cells and HP, the stones, the round: what the player sees of the board.
    private static List<string> Board() =>
        MapUtility.FindRoles(true).Select(u => $"{u.name} {u.transform.localPosition.x} {u.transform.localPosition.y} {u.GetComponent<PlayerPoint>()!.GetData().HP1}")
            .Concat(MapUtility.FindStones().Select(s => $"{s.GetComponent<StoneID>()!.Name1} {s.transform.localPosition}"))
            .Append("round " + SceneObject.Find("Text_TurnValue_Base")!.GetComponent<Text>()!.text)
            .ToList();

    // How far two shots of the board differ: the share of its pixels off by more than a little.
    private static double Changed(Screenshot a, Screenshot b)
    {
        var (x0, y0) = Pixel(7.6f, 7.6f);
        var (x1, y1) = Pixel(13.4f, 15.4f);
        var changed = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                Color p = a.At(x, y), q = b.At(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 0.15f) changed++;
            }
        return changed / ((x1 - x0) / 2.0 * ((y1 - y0) / 2.0));
    }

    // A stone draws over the grass of its cell: the cell looks unlike an empty neighbour, under the
    // night's shade or the fog's haze too.
    private static void AssertDrawnOn(Screenshot shot, float x, float y, float emptyX, float emptyY, string what)
    {
        var (sx, sy) = Pixel(x - 0.2f, y - 0.2f);
        var (ex, ey) = Pixel(emptyX - 0.2f, emptyY - 0.2f);
        var differ = 0;
        for (var dy = 0; dy < 30; dy += 3)
            for (var dx = 0; dx < 30; dx += 3)
            {
                Color p = shot.At(sx + dx, sy + dy), q = shot.At(ex + dx, ey + dy);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 0.1f) differ++;
            }
        Assert.True(differ > 30, $"no {what} drawn on ({x}, {y}): {differ} of 100 samples differ from ({emptyX}, {emptyY})");
    }

    // The share of a unit's HP bar, along the bottom of its cell, that is lit green.
    private static double Bar(Screenshot shot, string unit)
    {
        var at = SceneObject.Find(unit)!.transform.position;
        var (cx, cy) = Pixel(at.x, at.y);
        var lit = 0;
        for (var x = cx - 31; x <= cx + 31; x++)
            if (shot.At(x, cy - 33) is { g: > 0.55f, r: < 0.6f }) lit++;
        return lit / 63.0;
    }

    private static void AssertRoundLabel(Screenshot shot)
    {
        // The round number in gold at the right of the round panel, top left.
        Assert.True(shot.Count(new Rect(160, 636, 70, 56), c => c.r > 0.85f && c.g > 0.7f && c.b < 0.55f) > 30, "no round number");
    }

    [WindowFact]
    public void A_battle_continued_from_its_save_shows_the_board_as_it_was()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Start(driven, "Battle_002_2");
        // The game-speed setting at four times, so the computer's turns pass in a few seconds.
        Time.timeScale = 4;
        driven.Until(Playable, 600, "the player's phase did not come");
        Fell(driven, "RaiderBow_B", "Kestrel");
        SceneObject.Find("Sentinel_C")!.GetComponent<PlayerPoint>()!.Attack("Aldren", 120, "Skill", Magie.CreateBaseSkill(120), true);
        SceneObject.Find("Aldren")!.GetComponent<Drag>()!.StandByActive(false);
        for (var round = 2; round <= 3; round++)
        {
            var next = round;
            driven.Until(Playable, 600, "the player's phase did not come");
            driven.Send("key", "e");
            driven.Until(() => Turns.MasterRoundCountrol1.roundcount == next && Playable(), 900, $"round {next} did not come");
        }
        Time.timeScale = 1;
        driven.Frames(60);
        var before = Board();
        Assert.Contains("Stone_Parapet (11.00, 10.00, 0.00)", before);
        Assert.Contains("round 3", before);
        using var asItWas = driven.Shoot("battle-saved-round-3");
        // The wounded sentinel's bar is short, its unhurt fellow's full.
        Assert.InRange(Bar(asItWas, "Sentinel_C"), 0.1, 0.85);
        Assert.InRange(Bar(asItWas, "Sentinel_D"), 0.95, 1);

        SceneSwitcher.GotoMain();
        driven.Until(() => !SceneSwitcher.going && SceneSwitcher.current == SceneSwitcher.MAIN_SCENE, 300, "the main menu did not come back");
        driven.Frames(30);
        driven.Click(SceneObject.Find("Canvas")!.transform.Find("Panel/Menu/Continue")!.GetComponent<RectTransform>()!);
        driven.Until(() => SceneSwitcher.current == "Battle_002_2" && Playable(), 600, "the continued battle did not come");
        driven.Frames(60);

        Assert.Equal(before, Board());
        using var continued = driven.Shoot("battle-continued");
        AssertRoundLabel(continued);
        AssertDrawnOn(continued, 11, 10, 10, 10, "parapet block");
        AssertDrawnOn(continued, 12, 11, 13, 11, "rubble");
        Assert.Equal(Bar(asItWas, "Sentinel_C"), Bar(continued, "Sentinel_C"), 0.05);
        Assert.True(Changed(asItWas, continued) < 0.05, $"the continued board looks different: {Changed(asItWas, continued):P1} of it changed");
        Assert.Equal("Night / Clear", ComponentFinder<WeatherButton>.current!.label!.text);
    }

    [WindowFact]
    public void A_chained_pair_plays_the_watchfires_yard_and_then_its_crown()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Start(driven, "Battle_002");
        driven.Until(() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>() != null, 400, "the opening dialogue did not open");
        driven.Frames(30);
        driven.Click(Field(Skip));
        driven.Until(Playable, 600, "the player's phase did not come");
        // Kestrel takes a wound in the yard and carries it up to the crown.
        SceneObject.Find("Kestrel")!.GetComponent<PlayerPoint>()!.Attack("CinderShaman", 90, "Skill", Magie.CreateBaseSkill(90), false);
        driven.Frames(60);
        var wounded = SceneObject.Find("Kestrel")!.GetComponent<PlayerPoint>()!.GetData().HP1;
        using (var yard = driven.Shoot("battle-chain-yard"))
        {
            AssertRoundLabel(yard);
            Assert.InRange(Bar(yard, "Kestrel"), 0.1, 0.9);
        }

        Fell(driven, "CinderShaman", "Lysa");
        driven.Until(() => SceneObject.Find(MapControl.BATTLE_LOADING + "(Clone)")?.GetComponent<CanvasGroup>()?.alpha >= 0.99f, 400, "the battle-loading screen did not come");
        using (var loading = driven.Shoot("battle-chain-loading"))
        {
            // "The fight goes on…" in gold across the middle of a dark screen.
            Assert.True(loading.Count(new Rect(340, 320, 600, 80), c => c.r > 0.85f && c.g > 0.7f && c.b < 0.55f) > 400, "no gold line on the battle-loading screen");
            Assert.True(loading.Count(new Rect(100, 100, 200, 150), c => c.r < 0.1f && c.g < 0.1f && c.b < 0.12f) > 25000, "the battle-loading screen is not dark");
        }

        driven.Until(() => SceneSwitcher.current == "Battle_002_2" && Playable(), 900, "the crown did not come");
        driven.Frames(30);
        Assert.Equal(["Aldren", "Lysa", "Oswin", "Kestrel"], MapUtility.FindPlayers().Select(u => u.name));
        Assert.Equal(wounded, SceneObject.Find("Kestrel")!.GetComponent<PlayerPoint>()!.GetData().HP1);
        using (var crown = driven.Shoot("battle-chain-crown"))
        {
            AssertRoundLabel(crown);
            Assert.InRange(Bar(crown, "Kestrel"), 0.1, 0.9);
            Assert.InRange(Bar(crown, "Aldren"), 0.95, 1);
            AssertDrawnOn(crown, 10, 12, 10, 11, "rubble");
            AssertDrawnOn(crown, 8, 13, 8, 12, "rubble");
        }

        foreach (var name in new[] { "Sentinel_C", "Sentinel_D", "RaiderBow_B" }) Fell(driven, name, "Aldren");
        driven.Until(() => Field(MapControl.RESULT_SCREEN).sceneObject.activeSelf, 300, "the result screen did not open");
        driven.Frames(10);
        using var result = driven.Shoot("battle-chain-result");
        Assert.True(result.Count(new Rect(540, 600, 200, 50), c => c.r > 0.85f && c.g > 0.7f && c.b < 0.5f) > 150, "no gold title");
        // Both battles paid: the yard's 600 and the shaman's drop money 200, with the crown's 300.
        Assert.Equal("1100", Field(MapControl.SETTLEMENT_PANEL + "/Board_Reward/RewardList/Content").transform.GetChild(0).Find("Title")!.GetComponent<Text>()!.text);
    }
}
