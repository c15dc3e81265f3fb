using Engine;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>Job traits on damage and heals: the fixed style order per kind, each step on the running amount.</summary>
[Collection("engine")]
public sealed class TraitTests : IDisposable
{
    private readonly MapControl _map;
    private readonly LogCollector _logs = new(LogType.Log);

    public TraitTests()
    {
        Log.sink = null;
        _ = new Host();
        _map = new SceneObject("Map").AddComponent<MapControl>();
    }

    public void Dispose() => _logs.Dispose();

    private static PropertyBasic.Race_Basic T(int style, float percent, float flat = 0) => BattleHarness.Trait(style, percent, flat);

    private static PropertyBasic Unit(int strength = 10, params PropertyBasic.Race_Basic[] traits) =>
        BattleHarness.Unit("U", strength: strength, health: 20, speed: 7, magic: 40, defense: 30, traits: traits);

    public static TheoryData<string, PropertyBasic.Race_Basic[], int, int> Steps => new()
    {
        // Two style-2 entries of 10 percent: each works on the running amount.
        { "Skill", [T(2, 10), T(2, 10)], 100, 121 },
        // Style 2 with 20 percent and 3 flat: 120, then 123.
        { "Skill", [T(2, 20, 3)], 100, 123 },
        // Style 4 with 25 percent and 2 flat on 123: 92.25 cut to 92, then 90.
        { "SkillDefend", [T(4, 25, 2)], 123, 90 },
        // A negative percent on a taking step reduces as well.
        { "SkillDefend", [T(4, -25)], 100, 75 },
        { "MagicDefend", [T(3, -25)], 100, 75 },
        // Style 13 by Strength 10 and style 2: style 2 runs first (150), then +10.
        { "Skill", [T(13, 100), T(2, 50)], 100, 160 },
        // 49.5 is cut toward zero.
        { "Heal", [T(9, 10)], 45, 49 },
        { "HealBuff", [T(10, -10)], 45, 40 },
        // By-stat steps, dealt: Health 20, Speed 7, Magic 40, Defense 30.
        { "Magic", [T(14, 50), T(15, 50), T(16, 10), T(17, 10)], 100, 100 + 10 + 3 + 4 + 3 },
        { "Magic", [T(1, 10, 1.9f)], 100, 111 },
        // By-stat steps, taken.
        { "MagicDefend", [T(19, 50), T(22, 10)], 100, 87 },
        // 100 − 3.5 = 96.5 cut to 96 (the sum is cut, not the share), − 4, − 2.
        { "SkillDefend", [T(20, 50), T(21, 10, 2)], 100, 90 },
        // Styles no kind applies, and traits of another kind, change nothing.
        { "Skill", [T(7, 90, 9), T(5, 50), T(11, 50), T(12, 50), T(1, 50), T(4, 50), T(9, 50), T(23, 50)], 100, 100 },
        { "Heal", [T(2, 50), T(10, 50)], 100, 100 },
        // Traits drive an amount below 0 without a bound.
        { "SkillDefend", [T(4, 80, 30)], 100, -10 },
        // A flat-only trait (percent 0) adds to the running amount, and takes off on a taking step.
        { "Skill", [T(2, 0, 4)], 37, 41 },
        { "SkillDefend", [T(4, 0, 4)], 37, 33 },
        { "Skill", [T(13, 0, 5)], 37, 42 },
        { "Skill", [T(2, 0)], 37, 37 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_trait_of_the_kind_works_on_the_running_amount_in_style_order(string kind, PropertyBasic.Race_Basic[] traits, int amount, int expected) =>
        Assert.Equal(expected, _map.ActiveEfficCount(kind, Unit(traits: traits), amount));

    [Theory]
    [InlineData(13, 50, 115)]
    [InlineData(13, -50, 85)]
    [InlineData(18, 50, 85)]
    [InlineData(18, -50, 115)]
    public void A_share_of_Strength_raises_dealt_damage_and_lowers_taken_damage_with_the_sign_of_the_percent(int style, float percent, int expected)
    {
        var unit = Unit(strength: 30);
        Assert.Equal(expected, _map.Require_BasicProperty(T(style, percent), 100, unit));
    }

    [Fact]
    public void A_heal_goes_through_the_healers_traits_and_then_the_healed_units()
    {
        var healer = Unit(traits: [T(9, 10)]);
        var healed = Unit(traits: [T(10, 50)]);

        var given = _map.ActiveEfficCount("Heal", healer, 45);
        Assert.Equal(73, _map.ActiveEfficCount("HealBuff", healed, given));
    }

    [Theory]
    [InlineData("Skill")]
    [InlineData("Magic")]
    [InlineData("SkillDefend")]
    [InlineData("MagicDefend")]
    [InlineData("Heal")]
    [InlineData("HealBuff")]
    [InlineData("Poison")]
    [InlineData(null)]
    public void A_unit_without_traits_keeps_every_amount_and_logs_nothing(string? kind)
    {
        Assert.Equal(57, _map.ActiveEfficCount(kind, Unit(), 57));
        Assert.Empty(_logs);
    }

    [Fact]
    public void The_steps_of_one_call_are_logged_as_one_message_with_the_amount_it_was_given()
    {
        _map.ActiveEfficCount("Skill", Unit(traits: [T(2, 20), T(13, 100)]), 100);

        Assert.Equal(["物理增傷為120原始傷害為100\n力量增傷為130原始傷害為100"], _logs);
    }

    [Fact]
    public void A_missing_record_is_refused()
    {
        var e = Assert.Throws<ArgumentNullException>(() => _map.ActiveEfficCount("Skill", null!, 1));
        Assert.Equal("data", e.ParamName);
    }
}
