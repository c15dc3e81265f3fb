/*
 * Tests the units that carried items call onto the board. Carrier places a player-side unit with
 * chosen stats and items, and Summon runs the equipment check followed by a short stretch of
 * frames, after which the tests look at the player list, the cells and the stats. Expected
 * strengths are built from the shipped Role_Data entry, read by Catalogue, plus the summoner's
 * share, so a change to that data does not break them. The score of a bearer is also checked
 * directly through MainPlayerGivePowerPointCheck.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>Equipment summons: who summons, the summoner's score, and the strength the summoned unit takes from it.</summary>
[Collection("engine")]
public sealed class SummonTests : IDisposable
{
    /// <summary>
    /// The horn's id doubles as the name of the Role_Data node that describes its unit, while the
    /// unit itself goes by the militia's name.
    /// </summary>
    private const string Horn = "C_MilitiaHorn", Militia = "FordMilitia";

    private readonly BattleHarness _battle = new();
    private readonly SaveDataCS _live;

    public SummonTests() => _live = _battle.Globals();

    public void Dispose() => _battle.Dispose();

    private MapControl map => _battle.map;

    // A player-side unit on (x, y); its score is Strength ÷ 5 + Magic ÷ 8 + level.
    private SceneObject Carrier(string name, int x, int y, int strength = 10, int magic = 0, int level = 1, bool auto = false, params string[] items)
    {
        // These stats and the codes set below decide both the score and what a summoned unit
        // receives. Strength 60, magic 0 and level 1 give 60 ÷ 5 + 0 + 1 = 13.
        var data = BattleHarness.Unit(name, strength: strength, magic: magic, auto: auto);
        data.Level1 = level;
        data.CollaborationMain = 1;
        data.CollaborationSecond = 4;
        // The first item in the accessory slot, a second in the shoes slot: summons do not look at the kind.
        if (items.Length > 0) data.Armor21 = Item(items[0]);
        if (items.Length > 1) data.Item11 = Item(items[1]);
        return map.CreatRole(new MapControl.MapRoleControl { Prefabname = BattleHarness.PLAYER_TEMPLATE, RoleData1 = data, Postion1 = new Vector3(x, y, 0) }, 1);
    }

    /// <summary>
    /// Gives out a clone, so a test can change its item, as the one with the strange id does,
    /// without altering the entry in AllItemList. An id missing from the list fails the test.
    /// </summary>
    private ItemData Item(string id) => DataSerializer.Clone(_live.AllItemList.Find(i => i.ID1 == id)!);

    private static Vector2 Cell(SceneObject unit) => new(unit.transform.localPosition.x, unit.transform.localPosition.y);

    /// <summary>
    /// Reads the unit's unraised stats straight from the resource, as the base to which the
    /// summoner's share is added.
    /// </summary>
    private static PropertyBasic Catalogue(string node)
    {
        var data = new PropertyBasic();
        RoleDataReader.Read(LineXmlDocument.Parse(ResourceLoader.Load<TextAsset>("Role_Data")!.text).SelectSingleNode("/Body/" + node)!, data, true);
        return data;
    }

    private void Summon()
    {
        // The check starts the summoning, and the quarter second of frames lets the unit arrive
        // before anything is asserted.
        map.EquipCheckArmy();
        _battle.Run(0.25f);
    }

    /// <summary>
    /// Strength 75 scores 15 + 1 = 16 and strength 60 scores 13. With 60 on both sides the scores
    /// are equal, and the bearer placed first summons.
    /// </summary>
    [Theory]
    [InlineData(60, 75, "Second")]
    [InlineData(75, 60, "First")]
    [InlineData(60, 60, "First")]
    public void Of_two_bearers_of_one_summoning_item_the_higher_score_summons_the_first_on_a_tie(int firstStrength, int secondStrength, string summoner)
    {
        var first = Carrier("First", 9, 9, strength: firstStrength, items: Horn);
        var second = Carrier("Second", 12, 9, strength: secondStrength, items: Horn);

        Summon();

        var militia = _battle.Unit(Militia);
        Assert.Single(MapUtility.FindPlayers(), u => u.name == Militia);
        // The bearers stand three cells apart, so a unit at distance 1 from one of them is at
        // least 2 from the other. That makes its cell proof of who summoned it.
        Assert.Equal(1f, Vector2.Distance(Cell(militia.sceneObject), Cell(summoner == "First" ? first : second)));
        var strength = summoner == "First" ? firstStrength : secondStrength;
        Assert.Equal(Catalogue(Horn).Strength1 + strength / 5, militia.GetData().Strength1);
    }

    [Fact]
    public void An_AI_played_bearer_summons_nothing()
    {
        Carrier("Ally", 9, 9, auto: true, items: Horn);

        Summon();

        Assert.Null(SceneObject.Find(Militia));
    }

    [Fact]
    public void The_summoned_take_the_summoners_stats_by_its_codes_and_its_level_but_keep_their_HP()
    {
        // Whole-number division applies: 23 ÷ 5 adds 4 strength and 15 ÷ 8 adds 1 magic. Health
        // and speed are not named by the codes 1 and 4 and stay as in the catalogue.
        var summoner = Carrier("Captain", 10, 10, strength: 23, magic: 15, level: 7, items: Horn);
        var catalogue = Catalogue(Horn);
        // Guards the test itself: if the catalogue's level were already 7, the level check below
        // would prove nothing.
        Assert.True(catalogue.Level1 < 7);

        Summon();

        var militia = _battle.Unit(Militia).GetData();
        Assert.Equal((catalogue.Strength1 + 4, catalogue.Magic1 + 1, catalogue.Health1, catalogue.Speed1), (militia.Strength1, militia.Magic1, militia.Health1, militia.Speed1));
        Assert.Equal(7, militia.Level1);
        Assert.Equal((catalogue.HP1, catalogue.MaxHP1), (militia.HP1, militia.MaxHP1));
        Assert.Equal(["Captain", Militia], _battle.turns.PlayerList.Keys);
        Assert.NotEqual(Cell(summoner), Cell(_battle.Unit(Militia).sceneObject));
    }

    [Theory]
    [InlineData(1, 4, 9, 15, 2, 4)]   // Strength 9 ÷ 5 = 1, Magic 15 ÷ 8 = 1, level 2
    [InlineData(2, 3, 9, 15, 1, 4)]   // Health 10 ÷ 5 = 2, Speed 10 ÷ 8 = 1, level 1
    [InlineData(7, 0, 9, 15, 3, 3)]   // codes that name no stat give nothing
    public void The_summoner_score_is_its_main_stat_over_5_its_second_over_8_and_its_level(int main, int second, int strength, int magic, int level, int score)
    {
        var data = BattleHarness.Unit("Scorer", strength: strength, magic: magic);
        data.CollaborationMain = main;
        data.CollaborationSecond = second;
        data.Level1 = level;
        // Built without Carrier, which fixes the codes at 1 and 4, while this test varies them.
        var unit = map.CreatRole(new MapControl.MapRoleControl { Prefabname = BattleHarness.PLAYER_TEMPLATE, RoleData1 = data, Postion1 = new Vector3(9, 9, 0) }, 1);

        Assert.Equal(score, map.MainPlayerGivePowerPointCheck(unit));
    }

    [Fact]
    public void A_summoned_unit_whose_name_its_side_already_has_stays_away_with_an_error()
    {
        Carrier("Captain", 10, 10, items: Horn);
        // Takes the militia's name on the player side before the horn is used, so the summoned
        // unit would be a second entry under the same name.
        Carrier(Militia, 12, 12);
        using var errors = new LogCollector(LogType.Error);

        Summon();

        Assert.Single(MapUtility.FindPlayers(), u => u.name == Militia);
        // The message has to name both the unit and the item, so that the clash can be traced to
        // its cause.
        Assert.Contains(errors, e => e.Contains(Militia) && e.Contains(Horn));
    }

    [Fact]
    public void A_bearer_of_two_summoning_items_summons_for_both()
    {
        var roles = File.ReadAllText(Path.Combine(Engine.Application.assetsPath, "Role_Data.xml"));
        // Cuts out the whole element, closing tag included. The copy gets the token's id as its
        // tag, while the rest stays as it was, so the unit still arrives as FordVolunteer.
        var volunteer = roles[roles.IndexOf("  <FordVolunteer>", StringComparison.Ordinal)..(roles.IndexOf("</FordVolunteer>", StringComparison.Ordinal) + "</FordVolunteer>".Length)];
        // The copper token, too, calls the ford's volunteer.
        using var assets = new ShippedAssetsWith(("Role_Data.xml", roles.Replace("</Body>", volunteer.Replace("FordVolunteer>", "C_CopperToken>") + "\n</Body>")));
        // What was loaded earlier has to be dropped after the altered file is in place and before
        // the summon; otherwise the old role data would be used and the token would call nobody.
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        RoleDataReader.Reset();
        Carrier("Captain", 10, 10, items: [Horn, "C_CopperToken"]);

        Summon();

        Assert.Equal(["Captain", Militia, "FordVolunteer"], _battle.turns.PlayerList.Keys);
    }

    [Fact]
    public void An_item_whose_id_is_no_XML_name_summons_nothing_and_stops_no_one()
    {
        var strange = Item(Horn);
        // Spaces and slashes cannot be part of an XML element name, so no role node can match this
        // id.
        strange.ID1 = "Horn of the Ford/../1";
        var data = BattleHarness.Unit("Captain");
        data.Weapon1 = strange;
        // A real horn on the same bearer shows that the odd item does not stop the remaining ones
        // from summoning.
        data.Armor21 = Item(Horn);
        map.CreatRole(new MapControl.MapRoleControl { Prefabname = BattleHarness.PLAYER_TEMPLATE, RoleData1 = data, Postion1 = new Vector3(10, 10, 0) }, 1);

        Summon();

        Assert.Equal(["Captain", Militia], _battle.turns.PlayerList.Keys);
    }
}
