/*
 * Builds shipped battles through `StageHarness` and compares the board and the map's lists with
 * what their stage files should give. A test changes the progress, team or carry-over in the
 * prepare callback, which takes effect before the battle is set up, and then reads the result,
 * mostly without playing a turn. Where chance matters, `ScriptedRandom` hands out listed draws, so
 * the order in which the set-up draws is part of what is tested. Expected numbers are mostly the
 * shipped content's own, so editing a stage file can mean editing these tests.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>Each shipped battle built headless from its stage file: the team, the stage's units and joiners, field objects, events and settlement values.</summary>
[Collection("engine")]
public sealed class StageScenarioTests
{
    // Battle_001's draws in set-up order: the skills of its three field objects, the joiner's roll
    // and cell, and the field objects' skills for round 1.
    private static ScriptedRandom Ford(int roll, int cell = 0) =>
        roll <= 600 ? new ScriptedRandom().Ints(0, 0, 0, roll, cell, 0, 0, 0) : new ScriptedRandom().Ints(0, 0, 0, roll, 0, 0, 0);

    [Fact]
    public void The_ford_stands_the_founders_against_the_raiders_with_a_volunteer_caltrops_and_a_crate()
    {
        using var warnings = new LogCollector(LogType.Warning);
        // The script becomes 0, 0, 0, 100, 1, 0, 0, 0: the roll of 100 is within 600, so a cell is
        // drawn too, and index 1 is the second cell, (13, 8).
        var random = Ford(roll: 100, cell: 1);
        using var stage = new StageHarness("Battle_001", random);

        Assert.Null(stage.map.setupError);
        // No listed draw may be left over; a set-up step that stopped drawing would show here.
        Assert.True(random.done);
        // The founders' team in its slots, then the volunteer on the second of its cells.
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin", "FordVolunteer"], stage.PlayerNames);
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin", "FordVolunteer"], stage.turns.PlayerList.Keys);
        Assert.Equal(new[] { new Vector2(10, 9), new Vector2(9, 8), new Vector2(11, 8), new Vector2(11, 9), new Vector2(13, 8) },
            stage.PlayerNames.Select(stage.Cell));
        Assert.Equal(["Raider_A", "Raider_B", "RaiderBow_A", "Ashwolf_A", "Ashwolf_B"], stage.turns.EnemyList.Keys);
        Assert.Equal(new Vector2(13, 14), stage.Cell("Ashwolf_B"));
        // A unit's parent in the scene has to agree with its side.
        Assert.All(MapUtility.FindRoles(true), u => Assert.Equal(MapUtility.IsPlayer(u) ? "Player" : "Enemy", u.transform.parent!.name));

        // Team units fight on copies of the party records; the volunteer stays out of the party.
        var aldren = stage.Member("Aldren").RoleData1;
        // With a separate record, what the unit suffers in battle does not reach the party's
        // record by itself.
        Assert.NotSame(aldren, stage.Data("Aldren"));
        Assert.Equal((aldren.HP1, aldren.Strength1, aldren.Level1), (stage.Data("Aldren").HP1, stage.Data("Aldren").Strength1, stage.Data("Aldren").Level1));
        // The copy is shallow here: the weapon object is shared with the party record, so a change
        // made to it would show in both.
        Assert.Same(aldren.Weapon1, stage.Data("Aldren").Weapon1);
        Assert.DoesNotContain(stage.progress.RoleDataList1, r => r.prefabname == "FordVolunteer");
        Assert.Equal(2, stage.Data("FordVolunteer").Level1);
        // Enemies on Normal: stats as written, HP from Health and level.
        var raider = stage.Data("Raider_A");
        // HP is Health × (level + 9), so 110 from Health 10 means level 2.
        Assert.Equal((13, 10, 110, 110), (raider.Strength1, raider.Health1, raider.HP1, raider.MaxHP1));
        Assert.Same(stage.live.SkillList1.Find(s => s.MID1 == "S_HackingAxe"), raider.FirstActiveSkill);
        // Five enemies are built but just one warning may name the setting, so a warning for each
        // enemy would fail.
        Assert.Single(warnings, w => w.Contains("BalanceSetting_Normal"));

        // Field objects of round 1 with their records' settings and skills.
        Assert.Equal(["Caltrops_1", "Caltrops_2", "SupplyCrate_1"], stage.FieldObjectNames);
        var caltrops = SceneObject.Find("Caltrops_1")!;
        var trap = caltrops.GetComponent<SceneTouch>()!;
        Assert.Equal((1, 1, 1, 2, 0), (trap.SceneClass1, trap.SceneTouchClass1, trap.SceneTouchStyle1, trap.Times1, trap.ActiveTarget1));
        Assert.Equal("T_Caltrops", trap.ActiveSkill?.MID1);
        // The placed object refers to the map's own scene entry, not to a copy of it.
        Assert.Same(stage.map.SceneList[0], caltrops.GetComponent<SceneID>()!.Scenedata1);
        Assert.Equal(("SceneObj", new Vector3(10, 12, 0)), (caltrops.transform.parent!.name, caltrops.transform.localPosition));
        var crate = SceneObject.Find("SupplyCrate_1")!.GetComponent<SceneTouch>()!;
        Assert.Equal((5, 0, 2), (crate.SceneClass1, crate.SceneTouchStyle1, crate.ActiveTarget1));
        // The crate ends up without a skill, yet it still uses one of the three skill draws listed
        // in `Ford`.
        Assert.Null(crate.ActiveSkill);

        // Settlement, music, events, conditions, weather and the round label.
        var map = stage.map;
        // These are the stage's own amounts; experience from fallen enemies comes on top, as in
        // the played ford, where 4 × 80 + 60 gives 380. A `MaxLevel` of 0 does not hold levels
        // down, since the founders reach level 4 there.
        Assert.Equal((60, 400, 0), (map.Map_Exp, map.Money, map.MaxLevel));
        Assert.Equal(["FordDefended"], map.MapOverCatchName);
        Assert.Equal(["C_MilitiaHorn"], map.MapOverGetItemList);
        Assert.Equal((1, 2), (map.FriendMusic1, map.EnemyMusic1));
        // The third raider waits in this list for round 3, which is why the enemy list above does
        // not have it yet.
        var raiderC = Assert.Single(map.RoleList);
        Assert.Equal(("Raider", 1, 3, "Raider_C"), (raiderC.Prefabname, raiderC.Flag1, raiderC.Round1, raiderC.RoleData1.Name1));
        Assert.Equal(["Stage_001", "Stage_003", "Stage_004"], map.DialogueListAll1.Select(d => d.Name));
        // The militiaman waits for a dialogue instead of a round: its entry is tied to
        // "Stage_003".
        var militia = Assert.Single(map.TlakUseRoleList);
        Assert.Equal(("FordMilitia", 1, "Stage_003", "FordMilitia_A"), (militia.Prefabname, militia.Flag1, militia.ActviePrefab1, militia.RoleData1.Name1));
        Assert.Equal("Defeat every enemy", Assert.Single(map.WinActiveList1).Content);
        Assert.Same(map.WinData[0], map.WinActiveList1[0]);
        Assert.Equal("Aldren falls", Assert.Single(map.LoseActiveList1).Content);
        Assert.Equal(["Aldren"], map.LoseActiveList1[0].RoleName1);
        Assert.Equal(2, map.WeatherListAll.Count);
        Assert.Same(map.WeatherListAll[0], map.activeWeather);
        Assert.Equal("1", SceneObject.Find("Text_TurnValue_Base")!.GetComponent<Text>()!.text);
        Assert.Equal(("Battle_001", 2), (map.NowMapName, stage.progress.SceneClass1));
        // The map and the progress share one record, so a defeat counted through either is seen by
        // both.
        Assert.Same(stage.progress.SalvationCheck1, map.OverCount);
        Assert.True(stage.turns.GameActiveControl);
    }

    /// <summary>
    /// The limit is inclusive: 600 still joins and 601 does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(600, true)]
    [InlineData(601, false)]
    [InlineData(999, false)]
    public void The_volunteer_joins_when_the_roll_is_at_most_its_chance_in_permille(int roll, bool joins)
    {
        // `Ford` repeats the limit of 600 to decide whether a cell draw belongs in the script, so
        // a changed chance in the stage file must be changed there as well.
        using var stage = new StageHarness("Battle_001", Ford(roll));

        Assert.Equal(joins, stage.PlayerNames.Contains("FordVolunteer"));
        Assert.Equal(joins ? 5 : 4, stage.turns.PlayerList.Count);
    }

    [Fact]
    public void The_same_seed_builds_the_same_board()
    {
        // Each stage is disposed when `Build` returns, before the next is made; the board comes
        // back as strings, which outlive it.
        List<string> Build()
        {
            using var stage = new StageHarness("Challenge_001", new SeededRandom(42), s => s.Team("Aldren", "Mirelle", "Tobin", "Oswin"));
            return stage.Board();
        }

        Assert.Equal(Build(), Build());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_sentinel_wakes_ember_lit_once_the_ford_has_been_defended(bool defended)
    {
        using var stage = new StageHarness("Battle_002", prepare: s =>
        {
            s.Team("Aldren", "Lysa", "Oswin", "Kestrel");
            // This is the tag that winning the ford writes to the progress, so the test links the
            // two battles without playing the first.
            if (defended) s.progress.Map1.Add("FordDefended");
        });

        var sentinel = stage.Data("Sentinel_A");
        // The form decides the prefab, portrait and sprite sheet, while the unit is called
        // "Sentinel_A" in both cases.
        var form = defended ? "SentinelLit" : "Sentinel";
        Assert.Equal(form, sentinel.PrefabName1);
        Assert.Equal("Portrait_" + form, sentinel.ImagID1);
        // The "_Sheet/" part matters: a bare "Sentinel" prefix would also accept the lit form's
        // sprites.
        Assert.StartsWith(form + "_Sheet/", stage.Unit("Sentinel_A").transform.Find("Root/Body")!.GetComponent<SpriteRenderer>()!.sprite!.name);
        // It keeps the stage's own data either way.
        Assert.Equal((14, 4), (sentinel.Health1, sentinel.Level1));
    }

    [Fact]
    public void The_watchfire_holds_the_shamans_band_with_its_touch_events_conditions_and_level_cap()
    {
        using var stage = new StageHarness("Battle_002", prepare: s => s.Team("Aldren", "Lysa", "Oswin", "Kestrel"));
        var map = stage.map;

        Assert.Equal(["Aldren", "Lysa", "Oswin", "Kestrel"], stage.PlayerNames);
        Assert.Equal(["CinderShaman", "Raider_A", "Raider_B", "RaiderBow_A", "Sentinel_A"], stage.EnemyNames);
        Assert.Equal(["Watchfire", "SupplyCrate_1"], stage.FieldObjectNames);
        Assert.Equal(6, SceneObject.Find("Watchfire")!.GetComponent<SceneTouch>()!.SceneClass1);
        var change = Assert.Single(map.SceneUseRoleList);
        // The change is tied to the Watchfire object and aimed at the shaman already on the board,
        // with Magic at -4.
        Assert.Equal(("Watchfire", 3, "CinderShaman", -4), (change.ActviePrefab1, change.Flag1, change.RoleData1.Name1, change.RoleData1.Magic1));
        var grant = Assert.Single(map.SceneitemList);
        Assert.Equal(("Watchfire", 0, "B_FirescriptPrimer"), (grant.ID1, grant.Count, grant.Data));
        // One list holds two kinds of round event: the second sentinel arrives in round 3, whereas
        // the round 4 entry concerns the shaman, who already stands on the board.
        Assert.Equal([("Sentinel_B", 1, 3), ("CinderShaman", 3, 4)], map.RoleList.Select(r => (r.RoleData1.Name1, r.Flag1, r.Round1)));
        // The victory names the next battle, which makes this one chain on to the crown instead of
        // settling by itself.
        Assert.Equal(("Defeat the Cinder Shaman", "Battle_002_2"), (map.WinActiveList1[0].Content, map.WinActiveList1[0].MapName1));
        Assert.True(map.FrontNext);
        // The list is wider than the team sent here: Mirelle and Tobin are in it though neither is
        // fighting.
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin", "Kestrel", "Lysa"], map.FrontRoleLost1);
        Assert.Equal(["CinderShaman"], map.WinActiveList1[0].RoleName1);
        Assert.Equal(["LoseAldren", "LoseLysa"], map.LoseActiveList1.Select(l => l.ID1));
        Assert.Equal((90, 600, 8), (map.Map_Exp, map.Money, map.MaxLevel));
        Assert.Equal((2, 1), (map.activeWeather!.Count1, map.activeWeather.Dayandnight));
        Assert.Equal((2, 3), (map.FriendMusic1, map.EnemyMusic1));
    }

    [Fact]
    public void The_militia_horn_calls_the_militia_beside_its_first_best_bearer_a_moment_after_the_start()
    {
        using var stage = new StageHarness("Battle_002", prepare: s =>
        {
            s.Team("Aldren", "Lysa", "Oswin", "Kestrel");
            // Two bearers are equipped to show that two horns still call one militia. Oswin
            // precedes Kestrel in the team, which is what settles their equal scores.
            s.Equip("Oswin", "C_MilitiaHorn");
            s.Equip("Kestrel", "C_MilitiaHorn");
        });
        Assert.DoesNotContain("FordMilitia", stage.PlayerNames);
        // Oswin (Health ÷ 5 + Strength ÷ 8 + level) and Kestrel (Strength ÷ 5 + Speed ÷ 8 + level) tie: the first keeps it.
        Assert.Equal(stage.map.MainPlayerGivePowerPointCheck(stage.Unit("Oswin").sceneObject), stage.map.MainPlayerGivePowerPointCheck(stage.Unit("Kestrel").sceneObject));

        // The two waits bracket the delay: nothing after 0.15 seconds, the militia there by 0.25.
        stage.Run(0.15f);
        Assert.DoesNotContain("FordMilitia", stage.PlayerNames);
        stage.Run(0.1f);

        // One militia, strengthened by Oswin, on the free cell nearest Oswin.
        Assert.Equal(["Aldren", "Lysa", "Oswin", "Kestrel", "FordMilitia"], stage.turns.PlayerList.Keys);
        var militia = stage.Data("FordMilitia");
        var oswin = stage.Data("Oswin");
        var catalogue = new PropertyBasic();
        // The militia's unstrengthened values are read afresh from the role data, so the sums
        // below follow the catalogue if it is edited.
        RoleDataReader.Read(Muro.LineXmlDocument.Parse(ResourceLoader.Load<TextAsset>("Role_Data")!.text).SelectSingleNode("/Body/C_MilitiaHorn")!, catalogue, true);
        // The division is between whole numbers and drops the remainder: a bearer with Health 14
        // would add 2.
        Assert.Equal(catalogue.Health1 + oswin.Health1 / 5, militia.Health1);
        Assert.Equal(catalogue.Strength1 + oswin.Strength1 / 8, militia.Strength1);
        // HP stays at the catalogue's value although Health has risen; it is not worked out again
        // from the new Health.
        Assert.Equal((catalogue.Speed1, catalogue.HP1, catalogue.MaxHP1), (militia.Speed1, militia.HP1, militia.MaxHP1));
        // Level is the higher of the two, not a sum.
        Assert.Equal(Math.Max(catalogue.Level1, oswin.Level1), militia.Level1);
        // A distance of exactly 1 means a neighbour along a row or column; a diagonal one would be
        // about 1.41 away.
        Assert.Equal(1f, Vector2.Distance(stage.Cell("FordMilitia"), stage.Cell("Oswin")));
        Assert.DoesNotContain(stage.progress.RoleDataList1, r => r.prefabname == "FordMilitia");
    }

    [Fact]
    public void Fenmere_rises_a_lurker_from_the_mud_and_breathes_its_gas_by_rounds()
    {
        // The vent's skill, the lurker's roll and cell, then round 1's skill of the vent.
        var random = new ScriptedRandom().Ints(0, 400, 1, 0);
        // The roll of 400 lets the lurker join and the cell draw of 1 picks (10, 12). The joiner
        // is the plain "BogLurker", listed after the stage's own enemies.
        using var stage = new StageHarness("Challenge_001", random, s => s.Team("Aldren", "Mirelle", "Tobin", "Oswin"));
        var map = stage.map;

        Assert.True(random.done);
        Assert.Equal(["BogLurker_A", "BogLurker_B", "Ashwolf_A", "Thornback_A", "BogLurker"], stage.EnemyNames);
        Assert.Equal(new Vector2(10, 12), stage.Cell("BogLurker"));
        Assert.True(stage.Data("BogLurker").Level1 > 2);
        // Only the vent stands at the start; the reeds come in round 3 and the vent goes in round 5.
        Assert.Equal(["BogGas_1"], stage.FieldObjectNames);
        var vent = SceneObject.Find("BogGas_1")!.GetComponent<SceneTouch>()!;
        Assert.Equal((2, 2, 1), (vent.SceneClass1, vent.SceneTouchStyle1, vent.SceneActiveStyle1));
        Assert.Equal([2, 4], vent.ActiveRound1);
        // The pairs are flag and round. The second is the reeds' arrival and the third the vent's
        // removal, so an object can have more than one entry.
        Assert.Equal([(4, 1), (1, 3), (2, 5)], map.SceneList.Select(s => (s.Flag1, s.Round1)));
        // The two victories are alternatives: standing by on either far bank cell, or lasting
        // until round 6 begins.
        var far = map.WinActiveList1[0];
        Assert.Equal(4, far.Flag);
        Assert.Equal([new Vector3(12, 15, 0), new Vector3(13, 15, 0)], far.WinPlace1);
        Assert.Equal((3, 6), (map.WinActiveList1[1].Flag, map.WinActiveList1[1].Round1));
        Assert.Equal("The whole company falls", map.LoseActiveList1[0].Content);
        Assert.Equal((4, 0), (map.activeWeather!.Count1, map.activeWeather.Dayandnight));
        // The reeds' item is already registered although the reeds themselves are not yet on the
        // board.
        Assert.Equal("Reeds_1", Assert.Single(map.SceneitemList).ID1);
    }

    [Fact]
    public void A_chained_battle_takes_the_carried_units_and_adds_the_carried_settlement()
    {
        // A placeholder that the prepare callback replaces, so that the carried record can be
        // compared by identity after the set-up.
        var carriedAldren = new PropertyBasic();
        using var stage = new StageHarness("Battle_002", prepare: s =>
        {
            s.Team("Aldren", "Lysa", "Oswin", "Kestrel");
            // The carry-over sits on the global object, as the battle before left it.
            var chain = SceneObject.Find("SendMessage")!.GetComponent<MapChangeData>()!.Mapchangedata;
            chain.CheckPoint1 = true;
            foreach (var key in new[] { "Aldren", "Corvin" })
            {
                // Corvin has to join the party before his record can be looked up. He is carried
                // but not in the team, the reverse of Lysa, Oswin and Kestrel.
                if (key == "Corvin") s.rules.JoinPart("Corvin", s.progress);
                // Cloned so that the 40 HP is set on the carried record alone and the party's
                // record keeps its own.
                var record = DataSerializer.Clone(s.Member(key));
                record.RoleData1.HP1 = 40;
                chain.RoleDataList1.Add(record);
                if (key == "Aldren") carriedAldren = record.RoleData1;
            }
            chain.EXP1 = 25;
            chain.Money1 = 100;
            chain.MapOverGetItemList1.Add("C_CopperToken");
        });

        // The team's slot 1 is Aldren, whom the chain carries; the chain does not carry Lysa, Oswin or Kestrel.
        Assert.Equal(["Aldren"], stage.PlayerNames);
        // Unlike an ordinary team unit, a carried one fights on the very record handed over, so
        // its HP of 40 comes along.
        Assert.Same(carriedAldren, stage.Data("Aldren"));
        Assert.Equal(40, stage.Data("Aldren").HP1);
        Assert.True(stage.map.FrontCheck);
        // Carried amounts are added to the stage's: 90 + 25 = 115 experience and 600 + 100 = 700
        // money. Items follow the same rule, the stage's first.
        Assert.Equal((90 + 25, 600 + 100), (stage.map.Map_Exp, stage.map.Money));
        Assert.Equal(["W_WatchfireBow", "C_CopperToken"], stage.map.MapOverGetItemList);
    }

    [Fact]
    public void A_restarted_battle_takes_the_handed_over_defeat_count()
    {
        using var stage = new StageHarness("Battle_001", Ford(999), s =>
        {
            s.live.Restartcheck = 3;
            s.live.RestartCheckSavFlag1 = true;
        });

        Assert.Equal((3, "Battle_001", true), (stage.map.OverCount.Count1, stage.map.OverCount.MapName1, stage.map.OverCount.DontNeed1));
        // The handed-over count is cleared once taken, so a later set-up does not take it again.
        Assert.Equal(0, stage.live.Restartcheck);
    }

    [Fact]
    public void A_team_member_missing_from_the_party_is_logged_and_leaves_its_slot_empty()
    {
        using var info = new LogCollector(LogType.Log);
        using var stage = new StageHarness("Battle_002", prepare: s =>
        {
            s.Team("Aldren", "Lysa");
            // Hana is put straight into the team list without joining the party, so her slot
            // points at nobody. That costs one slot and a log line, not the battle.
            s.progress.TeamList1[0].RoleName1.Add(new SaveDataCS.TeamRoleData { RoleName1 = "Hana", Space = 3 });
        });

        Assert.Equal(["Aldren", "Lysa"], stage.PlayerNames);
        Assert.Contains("目前隊伍裡面沒有這個腳色(非預設隊伍) Hana", info);
    }

    [Fact]
    public void A_fight_on_a_chosen_difficulty_scales_the_enemies_by_its_factor()
    {
        // Read from the shipped setting, so the test keeps up when the difficulty is rebalanced.
        var factor = ResourceLoader.Load<BalanceSetting>("BalanceSetting_Hard", "")!.enemyPropertiesFactor;
        using var stage = new StageHarness("Battle_001", Ford(999), s => s.progress.BalanceSetting1 = "BalanceSetting_Hard");

        var raider = stage.Data("Raider_A");
        // 13 and 10 are the raider's stats as written, and the cast cuts off the fraction: a
        // factor of 1.25 would give 16 and 12.
        Assert.Equal(((int)(factor * 13), (int)(factor * 10)), (raider.Strength1, raider.Health1));
        // HP follows from the scaled Health and is not scaled itself; Health 12 at level 2 would
        // give 12 × 11 = 132.
        Assert.Equal(raider.Health1 * (raider.Level1 + 9), raider.HP1);
        Assert.Equal(stage.Member("Aldren").RoleData1.Strength1, stage.Data("Aldren").Strength1);
    }

    [Fact]
    public void Of_two_team_members_in_one_slot_only_the_first_fills_it()
    {
        using var stage = new StageHarness("Battle_002", prepare: s =>
        {
            s.Team("Aldren", "Lysa");
            s.rules.JoinPart("Oswin", s.progress);
            // Oswin is a party member, so the clash over slot 1 is the one thing that keeps him
            // out. He stands between Aldren and Lysa in the list, and Lysa must still get slot 2.
            s.progress.TeamList1[0].RoleName1.Insert(1, new SaveDataCS.TeamRoleData { RoleName1 = "Oswin", Space = 1 });
        });

        Assert.Equal(["Aldren", "Lysa"], stage.PlayerNames);
    }

    [Fact]
    public void A_conditions_text_keeps_the_language_of_the_set_up()
    {
        using var stage = new StageHarness("Battle_001", Ford(999));
        var previous = Language.current;
        try
        {
            // Switched after the set-up: `Content` is text fixed when the battle was built, while
            // looking up the condition's ID gives the current language. Anything that must follow
            // a language change has to go by the ID.
            Language.current = LanguageType.TW;
            Assert.Equal("Defeat every enemy", stage.map.WinActiveList1[0].Content);
            Assert.Equal("擊倒所有敵人", Language.GetText(stage.map.WinActiveList1[0].ID1!));
        }
        finally { Language.current = previous; }
    }
}
