/*
 * Checks how a death turns a drop table into at most one item by calling BonusCheck with tables
 * built by Table and reading the result through Dropped. DropRolls scripts the percentage rolls
 * and counts them, so a test can assert both the item and how many entries were tried. One test
 * leaves the script out and compares frequencies over 2000 calls, and the last one reaches the
 * roll through a real kill. Engine.Random.source and Log.enabled are static state, so the class
 * belongs to the "engine" collection, whose tests don't run in parallel with one another.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>A defeated unit's drop: at most one item of the scene's drop table, rarest first, each roll 1 to 100.</summary>
[Collection("engine")]
public sealed class DropTests : IDisposable
{
    private readonly BattleHarness _battle = new();

    public DropTests()
    {
        _battle.Globals().MainData1.BalanceSetting1 = "BalanceSetting_Normal";
    }

    public void Dispose() => _battle.Dispose();

    /// <summary>Plays the drop rolls (draws in 1 to 100) from a script and every other draw (the items' own rolls) from a seeded source.</summary>
    private sealed class DropRolls(params int[] rolls) : IRandomSource
    {
        /// <summary>
        /// A roll beyond the script makes Dequeue throw on the empty queue, so an unexpected extra
        /// roll fails the test by itself.
        /// </summary>
        private readonly Queue<int> _rolls = new(rolls);
        private readonly SeededRandom _rest = new(5);

        public int drawn { get; private set; }

        public int Range(int minInclusive, int maxExclusive)
        {
            // The upper bound is exclusive, so (1, 101) is the signature of a roll from 1 to 100.
            // Other code drawing with exactly these bounds would use up the script too.
            if (minInclusive != 1 || maxExclusive != 101) return _rest.Range(minInclusive, maxExclusive);
            drawn++;
            return _rolls.Dequeue();
        }

        public float Range(float minInclusive, float maxInclusive) => _rest.Range(minInclusive, maxInclusive);
        public float value => _rest.value;
    }

    /// <summary>
    /// Reads "item;percent" pairs separated by commas and keeps their order, which decides between
    /// equal chances. The invariant culture makes "2.5" parse alike under every locale.
    /// </summary>
    private static GetBonus Table(string scene, string key, string drops)
    {
        var entry = new GetBonus.RoleBonus { ID = key };
        foreach (var drop in drops.Split(','))
        {
            var parts = drop.Split(';');
            entry.BonusList.Add(new GetBonus.Bonus { ItemID = parts[0], percent = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) });
        }
        var table = new GetBonus { ChapterName = scene };
        table.AllRoleList.Add(entry);
        return table;
    }

    /// <summary>
    /// Null when nothing dropped. Assert.Single fails on two or more items, so reading this also
    /// checks the limit of one drop.
    /// </summary>
    private string? Dropped => _battle.map.MapGetItem.Count == 0 ? null : Assert.Single(_battle.map.MapGetItem).ID1;

    /// <summary>
    /// A roll succeeds when it is not above the percentage. In the third row 3 misses 2.5, 13
    /// misses 12 and 15 meets 15, so the rod drops on the third roll and the primer is not tried.
    /// </summary>
    [Theory]
    // drops (item;percent, in table order), scripted rolls, item dropped, rolls drawn
    [InlineData("W_EmberRod;15,C_ScrollSatchel;12,B_FirescriptPrimer;25,C_EmberEye;2.5", "2", "C_EmberEye", 1)]
    [InlineData("W_EmberRod;15,C_ScrollSatchel;12,B_FirescriptPrimer;25,C_EmberEye;2.5", "3|12", "C_ScrollSatchel", 2)]
    [InlineData("W_EmberRod;15,C_ScrollSatchel;12,B_FirescriptPrimer;25,C_EmberEye;2.5", "3|13|15", "W_EmberRod", 3)]
    [InlineData("W_EmberRod;15,C_ScrollSatchel;12,B_FirescriptPrimer;25,C_EmberEye;2.5", "3|13|16|26", null, 4)]
    // A sure drop after rarer ones comes whenever none of them does.
    [InlineData("C_CopperToken;100,W_EmberRod;5", "6|100", "C_CopperToken", 2)]
    // Half a percent never drops (the smallest roll is 1); one and a half drops on a roll of 1 only.
    [InlineData("W_EmberRod;0.5", "1", null, 1)]
    [InlineData("W_EmberRod;1.5", "1", "W_EmberRod", 1)]
    [InlineData("W_EmberRod;1.5", "2", null, 1)]
    // Equal chances are tried in table order.
    [InlineData("W_EmberRod;10,C_CopperToken;10", "10", "W_EmberRod", 1)]
    [InlineData("W_EmberRod;10,C_CopperToken;10", "11|10", "C_CopperToken", 2)]
    public void The_rarest_drop_is_rolled_first_and_the_first_success_drops(string drops, string rolls, string? item, int drawn)
    {
        var source = new DropRolls(rolls.Split('|').Select(int.Parse).ToArray());
        Engine.Random.source = source;
        _battle.map.ChapterBonus.Add(Table("Battle_Test", "Shaman", drops));

        _battle.map.BonusCheck("Shaman");

        Assert.Equal(item, Dropped);
        Assert.Equal(drawn, source.drawn);
    }

    [Theory]
    [InlineData("Wolf")]
    [InlineData("")]
    public void A_kind_without_an_entry_rolls_nothing(string key)
    {
        // The script is empty, so even one percentage roll would throw; the sure drop in the table
        // would show up if the key were matched wrongly.
        var source = new DropRolls();
        Engine.Random.source = source;
        _battle.map.ChapterBonus.Add(Table("Battle_Test", "Shaman", "W_EmberRod;100"));

        _battle.map.BonusCheck(key);

        Assert.Null(Dropped);
        Assert.Equal(0, source.drawn);
    }

    [Fact]
    public void Only_the_first_table_of_the_scene_is_used()
    {
        // A roll of 50 misses the first table's 10 %. The second table would drop for sure if it
        // were consulted.
        Engine.Random.source = new DropRolls(50);
        _battle.map.ChapterBonus.Add(Table("Battle_Test", "Shaman", "W_EmberRod;10"));
        _battle.map.ChapterBonus.Add(Table("Battle_Test", "Shaman", "C_CopperToken;100"));

        _battle.map.BonusCheck("Shaman");

        Assert.Null(Dropped);
    }

    [Fact]
    public void Over_many_deaths_each_drop_comes_as_often_as_its_chance_after_the_rarer_ones_allows()
    {
        // Chances 2.5, 12, 15 and 25 %, tried in that order: each drops with its chance times the
        // chance that every rarer one missed.
        _battle.map.ChapterBonus.Add(Table("Battle_Test", "Shaman", "W_EmberRod;15,C_ScrollSatchel;12,B_FirescriptPrimer;25,C_EmberEye;2.5"));
        var counts = new Dictionary<string, int>();
        const int deaths = 2000;
        var logging = Log.enabled;
        Log.enabled = false;
        try
        {
            for (var i = 0; i < deaths; i++)
            {
                // Without clearing, the second drop would make Dropped fail on a list of two.
                _battle.map.MapGetItem.Clear();
                _battle.map.BonusCheck("Shaman");
                var id = Dropped ?? "none";
                counts[id] = counts.GetValueOrDefault(id) + 1;
            }
        }
        finally { Log.enabled = logging; }

        // Rolls are whole numbers: 2.5 % succeeds on rolls 1 and 2.
        var expected = new Dictionary<string, double>
        {
            ["C_EmberEye"] = 0.02,
            ["C_ScrollSatchel"] = 0.98 * 0.12,
            ["W_EmberRod"] = 0.98 * 0.88 * 0.15,
            ["B_FirescriptPrimer"] = 0.98 * 0.88 * 0.85 * 0.25,
            ["none"] = 0.98 * 0.88 * 0.85 * 0.75,
        };
        foreach (var (id, p) in expected)
        {
            // Binomial spread: for C_EmberEye the mean is 40 and the deviation about 6.3, so
            // counts from 15 to 65 pass.
            var sd = Math.Sqrt(deaths * p * (1 - p));
            Assert.InRange(counts.GetValueOrDefault(id), deaths * p - 4 * sd, deaths * p + 4 * sd);
        }
    }

    [Fact]
    public void A_unit_of_the_players_side_rolls_too_and_its_drop_is_kept_with_the_battles_items()
    {
        Engine.Random.source = new DropRolls(1);
        _battle.map.ChapterBonus.Add(Table("Battle_Test", "Squire", "C_CopperToken;8"));
        var squire = BattleHarness.Unit("Squire", hp: 10, auto: true);
        _battle.Place(squire, 9, 9);
        _battle.Place(BattleHarness.Unit("Hero"), 10, 9);
        _battle.Step();

        // 100 damage against 10 HP kills the squire, and the run afterwards gives the death time
        // to reach the drop roll.
        _battle.Unit("Squire").Attack("1", 100, "Skill", BattleHarness.Skill(), false);
        _battle.Run(2f);

        Assert.True(_battle.Status("Squire").LiveOrDie);
        Assert.Equal("C_CopperToken", Dropped);
        Assert.Equal("C_CopperToken", _battle.map.MapGetItem[0].ItemDetail1!.ID1);
        // The drop waits in the map's own list; the progress's items are untouched while the
        // battle lasts.
        Assert.Empty(_battle.Globals().MainData1.AllItemList1);
    }
}
