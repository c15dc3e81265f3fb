/*
 * Builds a fresh battle for each test, fills the map's lists by hand, triggers a round check, an
 * ending check or a dialogue's effects, and compares the resulting lists and screens. A dialogue
 * is tied to what it brings by its name, and a button number narrows that further. Most tests
 * follow one path: a check on the map opens the dialogue, a step lets it appear, and a click on
 * the skip component closes it. The state they watch is shared between the map, the turn control
 * and the global data, so the lists must be filled before the check that reads them.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>Stage dialogues on the test board: round dialogues, what a dialogue's opening brings, and the two endings with and without their dialogues.</summary>
[Collection("engine")]
public sealed class BattleDialogueTests : IDisposable
{
    private readonly BattleHarness _battle = new(frame: 0.125f);

    /// <summary>
    /// xUnit constructs the class anew for each test case, so this setup runs every time. The map
    /// name matters to the defeat count, which is compared with the scene counted before, and the
    /// count itself is reached through the map's OverCount.
    /// </summary>
    public BattleDialogueTests()
    {
        var live = _battle.Globals();
        live.MainData1.BalanceSetting1 = "BalanceSetting_Normal";
        map.NowMapName = "Battle_Test";
        map.OverCount = live.MainData1.SalvationCheck1;
    }

    public void Dispose() => _battle.Dispose();

    private MapControl map => _battle.map;

    private Skip_v2 skip => ComponentFinder<Skip_v2>.current!;

    /// <summary>
    /// The defaults give a dialogue for round 1. The ending tests pass cat 3 for a victory dialogue
    /// and cat 4 for a defeat dialogue, both with round 0.
    /// </summary>
    private static MapControl.DialogueControl Dialogue(string name, int cat = 0, int round = 1) => new() { Name = name, Cat = cat, Round = round };

    private List<string> Open => SceneObject.Find(MapControl.DIALOGUE_PANEL)!.GetComponentsInChildren<dialogue_v2>().Select(d => d.name).ToList();

    /// <summary>
    /// Reads the screen's own active flag, looked up by its path under the map's root object; a
    /// wrong path fails the test instead of counting as hidden.
    /// </summary>
    private bool Shown(string screen) => map.transform.root.Find(screen)!.sceneObject.activeSelf;

    /// <summary>
    /// Closes the open dialogue the way the skip button does, then steps the battle so that callers
    /// look at the state after the closing.
    /// </summary>
    private void Close()
    {
        skip.ClickForBattle();
        _battle.Step();
    }

    /// <summary>
    /// The kind goes into the flag. The dialogue and button decide whether an opening brings the
    /// condition; a condition put straight into an active list needs neither.
    /// </summary>
    private static MapControl.MapWinOrLoseControl Condition(string id, int kind, string? dialogue = null, int button = 0) =>
        new() { ID = id, flag = kind, ActviePrefab = dialogue, Activebuttonint = button, Content = id + " text" };

    [Fact]
    public void A_round_dialogue_opens_over_the_board_and_its_closing_hands_the_battle_back()
    {
        _battle.ToPlayerInput();
        // Round 2 is listed first on purpose: opening Stage_001 for round 1 shows that the choice
        // goes by round and not by place in the list.
        map.DialogueListAll.AddRange([Dialogue("Stage_002", round: 2), Dialogue("Stage_001", round: 1)]);

        // No dialogue has round 3, so the check answers false and must leave the list intact for
        // the next call.
        Assert.False(map.CheckDialogue(3));
        Assert.True(map.CheckDialogue(1));
        _battle.Step();

        Assert.Equal(["Stage_001"], Open);
        Assert.Same(SceneObject.Find("Stage_001"), skip.Master);
        Assert.True(skip.transform.parent!.sceneObject.activeSelf);
        Assert.True(_battle.turns.stopallState);

        Close();
        Assert.Empty(Open);
        // Closing takes the shown entry out of the list, which is why the last check of round 1
        // finds nothing, while the entry for round 2 still waits.
        Assert.Equal(["Stage_002"], map.DialogueListAll.Select(d => d.Name));
        Assert.False(_battle.turns.stopallState);
        Assert.False(skip.transform.parent!.sceneObject.activeSelf);
        // A closed dialogue is never shown again.
        Assert.False(map.CheckDialogue(1));
    }

    [Fact]
    public void Two_dialogues_of_one_round_open_one_after_the_other_never_twice_at_once()
    {
        map.DialogueListAll.AddRange([Dialogue("Stage_001", round: 2), Dialogue("Stage_002", round: 2)]);

        // No step lies between this check and the next, so the first dialogue must block the
        // second from the moment it is requested.
        Assert.True(map.CheckDialogue(2));
        // The next check of the round while the first is still up opens nothing.
        Assert.False(map.AutoCheckDialogue(2));
        _battle.Step();
        Assert.Equal(["Stage_001"], Open);

        Close();
        Assert.True(map.AutoCheckDialogue(2));
        _battle.Step();
        Assert.Equal(["Stage_002"], Open);
    }

    [Fact]
    public void A_dialogues_opening_brings_its_units_weather_field_objects_conditions_and_items()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Step();
        // The same condition starts in both win lists to tell them apart: the opening replaces the
        // active list but adds to WinData, which therefore ends as WinAll, WinHold, WinLate.
        var before = new MapControl.MapWinOrLoseControl { ID = "WinAll", flag = 1 };
        map.WinActiveList.Add(before);
        map.WinData.Add(before);
        map.LoseActiveList.Add(Condition("LoseHero", 2));
        map.DialogueListAll.Add(Dialogue("Stage_001"));

        var militia = new MapControl.MapRoleControl { Flag = 1, prefabname = BattleHarness.PLAYER_TEMPLATE, Postion = new Vector3(10, 9, 0), ActviePrefab = "Stage_001" };
        militia.RoleData = BattleHarness.Unit("Militia", auto: true);
        // Bound to Stage_002, so opening Stage_001 must not place this unit.
        var elsewhere = new MapControl.MapRoleControl { Flag = 1, prefabname = BattleHarness.PLAYER_TEMPLATE, Postion = new Vector3(11, 9, 0), ActviePrefab = "Stage_002" };
        elsewhere.RoleData = BattleHarness.Unit("Stranger", auto: true);
        map.TlakUseRoleList.AddRange([militia, elsewhere]);
        var wind = new MapControl.WeatherControl { Count = 4, ActviePrefab = "Stage_001" };
        // The first entry belongs to button 1 and is passed over. Both others match button 0, and
        // the earlier of them, wind, becomes the active weather.
        map.TlakWeatherListAll.AddRange([new MapControl.WeatherControl { Count = 2, ActviePrefab = "Stage_001", Activebuttonint = 1 }, wind, new MapControl.WeatherControl { Count = 3, ActviePrefab = "Stage_001" }]);
        map.TlakSceneList.Add(new MapControl.MapItemControl { Flag = 1, name = "Crate_T", prefabname = "Pickup_SupplyCrate", x = 12, y = 12, ActviePrefab = "Stage_001" });
        map.TlakWinActive.AddRange([Condition("WinHold", 3, "Stage_001"), Condition("WinRun", 4, "Stage_001", button: 1), Condition("WinLate", 3, "Stage_001")]);
        map.TlakLoseActive.Add(Condition("LoseAll", 1, "Stage_001"));
        // Here ID holds the dialogue's name, data the item and count the button, so the entry with
        // count 1 is not handed out.
        map.TalkGetItemList.AddRange([new MapControl.easyitem { ID = "Stage_001", data = "C_CopperToken" }, new MapControl.easyitem { ID = "Stage_001", count = 1, data = "W_EmberRod" }]);

        map.CheckDialogue(1);
        _battle.Step();

        Assert.Equal(["Hero", "Militia"], _battle.turns.PlayerList.Keys);
        Assert.Same(wind, map.activeWeather);
        Assert.NotNull(SceneObject.Find("Crate_T"));
        Assert.Equal(["WinHold", "WinLate"], map.WinActiveList.Select(c => c.ID1));
        Assert.Equal(["WinAll", "WinHold", "WinLate"], map.WinData.Select(c => c.ID1));
        Assert.Equal(["LoseAll"], map.LoseActiveList.Select(c => c.ID1));
        Assert.Equal(["C_CopperToken"], map.MapGetItem.Select(i => i.ID1));
        // The events stay listed; only units set off by field objects are used up.
        Assert.Equal(2, map.TlakUseRoleList.Count);
        Assert.True(hero.GetData().HP1 > 0);
    }

    [Fact]
    public void A_dialogue_that_brings_nothing_changes_nothing()
    {
        var win = Condition("WinAll", 1);
        map.WinActiveList.Add(win);
        map.TlakWinActive.Add(Condition("WinHold", 3, "Stage_002"));

        // Calls the effects directly, with button 0. The only listed condition belongs to
        // Stage_002, so nothing matches and the active win list must not be emptied: it is
        // replaced only when the dialogue brings conditions.
        map.TalkActive("Stage_001", 0);

        Assert.Same(win, Assert.Single(map.WinActiveList));
        Assert.Empty(map.MapGetItem);
    }

    [Fact]
    public void A_victory_with_a_victory_dialogue_opens_the_result_screen_when_the_dialogue_closes()
    {
        // The round dialogue comes first in the list, yet the victory must pick the entry with cat
        // 3.
        map.DialogueListAll.AddRange([Dialogue("Stage_001"), Dialogue("Stage_002", cat: 3, round: 0)]);
        map.WinActiveList.Add(Condition("WinHold", 3));
        // Marks the stage as chained; with a victory dialogue the result screen still has to open
        // on closing, without the wait of the chained case below.
        map.FrontNext = true;

        map.WinCheckThree_RoundReached(0);
        _battle.Step();

        Assert.Equal(["Stage_002"], Open);
        Assert.False(Shown(MapControl.RESULT_SCREEN));
        Close();
        Assert.True(Shown(MapControl.RESULT_SCREEN));
        Assert.Empty(Open);
        // The settlement ran when the screen opened, and the board takes no input.
        Assert.Equal("0", SceneObject.Find("Text_GetExp")!.GetComponent<Text>()!.text);
        Assert.True(_battle.turns.stopallState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_victory_without_a_victory_dialogue_opens_the_result_screen_with_an_empty_carry_over(bool chained)
    {
        var chain = _battle.Globals().GetComponent<MapChangeData>()!;
        // Set to true beforehand so that the final false proves the victory cleared it.
        chain.Mapchangedata.CheckPoint = true;
        map.FrontNext = chained;
        map.WinActiveList.Add(Condition("WinHold", 3));

        map.WinCheckThree_RoundReached(0);
        _battle.Step(2);
        // A chained stage whose next scene the build lacks settles as a single battle once its wait is over.
        if (chained) _battle.Run(2.1f);

        Assert.True(Shown(MapControl.RESULT_SCREEN));
        Assert.False(chain.Mapchangedata.CheckPoint);
    }

    [Fact]
    public void A_defeat_with_a_defeat_dialogue_opens_the_game_over_screen_when_it_closes_and_counts_no_defeat()
    {
        map.DialogueListAll.Add(Dialogue("Stage_001", cat: 4, round: 0));
        map.LoseActiveList.Add(Condition("LoseHold", 3));

        map.LoseCheckThree_RoundReached(0);
        _battle.Step();
        Assert.Equal(["Stage_001"], Open);
        Assert.False(Shown(MapControl.GAME_OVER_SCREEN));

        Close();
        Assert.True(Shown(MapControl.GAME_OVER_SCREEN));
        // The count stays at 0 on this path; the same defeat without a dialogue raises it, as the
        // next test shows.
        Assert.Equal(0, map.OverCount.Count1);
    }

    [Theory]
    // the counted scene before, its count, the count after this defeat
    [InlineData(null, 0, 1)]
    [InlineData("Battle_002", 4, 1)]
    [InlineData("Battle_Test", 2, 3)]
    public void A_defeat_without_a_defeat_dialogue_opens_the_game_over_screen_and_counts_the_defeat(string? counted, int count, int after)
    {
        // The battle runs on Battle_Test. A count kept for that scene goes on, 2 to 3, while one
        // kept for Battle_002 restarts, 4 to 1, as does one with no scene yet.
        map.OverCount.MapName = counted;
        map.OverCount.Count = count;
        // Starts as true so that a restart, which must turn it false, can be told from a continued
        // count, which keeps it.
        map.OverCount.DontNeed = true;
        map.LoseActiveList.Add(Condition("LoseHold", 3));

        map.LoseCheckThree_RoundReached(0);
        _battle.Step();

        Assert.True(Shown(MapControl.GAME_OVER_SCREEN));
        Assert.Equal(("Battle_Test", after), (map.OverCount.MapName1, map.OverCount.Count1));
        // A count started again on a new scene offers the help again.
        Assert.Equal(counted == "Battle_Test", map.OverCount.DontNeed1);
        // The help button is shown from the third defeat on.
        var help = map.transform.root.Find(MapControl.GAME_OVER_SCREEN + "/Canvas/Panel_GameOver/Button_LoserBless")!.sceneObject;
        Assert.Equal(after >= 3, help.activeSelf);
    }
}
