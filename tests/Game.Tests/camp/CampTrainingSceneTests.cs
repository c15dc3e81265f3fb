/*
 * Plays two pages of the shipped camp by taps and compares the texts on screen with the role's own
 * values. On the training page points are spent through a confirmation box, and the result is
 * followed to the role, the marks on the tabs and the save. On the gear page the stats previewed
 * for a packed item must equal those shown once it is worn. Each test sets up company, points and
 * bag before it opens the camp, and ends by asking the rig for faults.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using Xunit;

namespace Game.Tests.Camp;

/// <summary>The training page of the shipped camp, played with taps: property points spent on stats.</summary>
[Collection("engine")]
public sealed class CampTrainingSceneTests : IDisposable
{
    private const string Page = "Page_Training";
    private readonly CampScene _camp = new(40);

    public void Dispose() => _camp.Dispose();

    private static string Value(string stat) => CampScene.Shown(Page + "/Stats/" + stat + "/Value");

    // Rows of stats that points cannot raise have no button at all.
    private static bool Raise(string stat) => CampScene.Find(Page + "/Stats/" + stat).Find("Raise")?.sceneObject.activeInHierarchy == true;

    [Fact]
    public void Points_go_one_at_a_time_to_the_stat_confirmed_and_the_page_shows_the_role_after()
    {
        _camp.Company("Aldren", "Mirelle", "Tobin", "Oswin");
        var aldren = _camp.Role("Aldren");
        // Set before the camp opens, so that the header mark is already lit when it is first
        // checked.
        aldren.PropertyPoint1 = 2;
        // Copied now because the role object changes in place; later checks are sums on these
        // starting values.
        var (strength, health, hp, maxHp, level) = (aldren.Strength1, aldren.Health1, aldren.HP1, aldren.MaxHP1, aldren.Level1);
        _camp.Open();
        Assert.True(CampScene.Active("Header/TabTraining/Mark"));

        _camp.Tap("Header/TabTraining");
        Assert.True(CampScene.Find(Page).GetComponent<Canvas>()!.enabled);
        Assert.Equal("Aldren", CampScene.Shown(Page + "/Role/Name"));
        Assert.Equal("2", CampScene.Shown(Page + "/Stats/Points"));
        Assert.Equal(strength.ToString(), Value("Strength"));
        Assert.Equal($"{hp}/{maxHp}", Value("HP"));
        // The filter keeps the order of the list. HP, Defense and Range drop out because points
        // cannot raise them.
        Assert.Equal(["Strength", "Health", "Speed", "Magic"],
            new[] { "HP", "Strength", "Health", "Speed", "Magic", "Defense", "Range" }.Where(Raise));

        // The confirmation names the stat; No leaves everything as it was.
        _camp.Tap(Page + "/Stats/Strength/Raise");
        Assert.True(CampScene.Active(Page + "/PointConfirm/Box"));
        Assert.Equal("Spend a point to raise Strength by 1?", CampScene.Shown(Page + "/PointConfirm/Box/Question"));
        _camp.Tap(Page + "/PointConfirm/Box/No");
        Assert.False(CampScene.Active(Page + "/PointConfirm/Box"));
        Assert.Equal((strength, 2), (aldren.Strength1, aldren.PropertyPoint1));

        _camp.Tap(Page + "/Stats/Strength/Raise");
        _camp.Tap(Page + "/PointConfirm/Box/Yes");
        Assert.Equal((strength + 1, 1), (aldren.Strength1, aldren.PropertyPoint1));
        Assert.Equal((strength + 1).ToString(), Value("Strength"));
        Assert.Equal("1", CampScene.Shown(Page + "/Stats/Points"));
        // One point is left, so the role's tab keeps its mark; the mark goes with the last point.
        Assert.True(CampScene.Tab(Page, "Aldren").transform.Find("PropertyUp")!.sceneObject.activeSelf);

        // The last point, on Health: HP and its maximum rise by the level rule.
        _camp.Tap(Page + "/Stats/Health/Raise");
        _camp.Tap(Page + "/PointConfirm/Box/Yes");
        // One point of Health adds the level plus 9 to the maximum and to current HP alike: at
        // level 1 that is 10, so 30/40 would become 40/50.
        Assert.Equal((health + 1, maxHp + level + 9, hp + level + 9, 0), (aldren.Health1, aldren.MaxHP1, aldren.HP1, aldren.PropertyPoint1));
        Assert.Equal($"{hp + level + 9}/{maxHp + level + 9}", Value("HP"));
        Assert.DoesNotContain(new[] { "Strength", "Health", "Speed", "Magic" }, Raise);
        Assert.False(CampScene.Tab(Page, "Aldren").transform.Find("PropertyUp")!.sceneObject.activeSelf);
        Assert.False(CampScene.Active("Header/TabTraining/Mark"));

        // Read back from the save, so both raises must have been stored by the taps themselves.
        var saved = Save.loadsavedata(1, false).MainData1.RoleDataList1.Single(r => r.prefabname == "Aldren").RoleData1;
        Assert.Equal((strength + 1, health + 1, 0), (saved.Strength1, saved.Health1, saved.PropertyPoint1));

        // Another role's tab: its own stats, and no button while it has no points.
        _camp.Tap(CampScene.Tab(Page, "Oswin").transform);
        Assert.Equal("Oswin", CampScene.Shown(Page + "/Role/Name"));
        Assert.Equal(_camp.Role("Oswin").Strength1.ToString(), Value("Strength"));
        Assert.Empty(_camp.Faults());
    }

    [Fact]
    public void On_the_gear_screen_a_packed_item_previews_the_stats_that_putting_it_on_then_gives()
    {
        _camp.Company("Aldren", "Mirelle", "Tobin", "Oswin");
        var aldren = _camp.Role("Aldren");
        var sword = _camp.Bag("W_GreywallBlade");
        _camp.Open();
        _camp.Tap("Header/TabGear");
        const string stats = "Page_Gear/RolePanel/";
        // The order matters: index 1 is read below as Strength.
        string[] fields = ["HP", "StrengthValue", "HealthValue", "SpeedValue", "MagicValue", "DefenseValue", "RangeValue"];
        var before = fields.Select(f => CampScene.Shown(stats + f)).ToArray();
        Assert.Equal(aldren.Strength1.ToString(), CampScene.Shown(stats + "StrengthValue"));

        // Inactive rows are passed over before their item is read, and the match is by instance,
        // so an equal item elsewhere would not do.
        _camp.Tap(CampScene.Find("Page_Gear/Packs/Content").Children().First(r => r.sceneObject.activeSelf && r.GetComponent<ItemField>()!.item == sword));
        var preview = fields.Select(f => CampScene.Shown(stats + f)).ToArray();
        Assert.NotEqual(before, preview);
        var strength = CampScene.Find(stats + "StrengthValue").GetComponent<Text>()!;
        var change = int.Parse(preview[1]).CompareTo(int.Parse(before[1]));
        // The green channel tells the colours apart: 0.82 for a rise, 0.31 for a fall and 0.75 for
        // no change. The expected one follows from the two numbers shown, so the test holds
        // whatever the sword does to Strength.
        Assert.Equal(change > 0 ? 0.82f : change < 0 ? 0.31f : 0.75f, strength.color.g, 0.01f);

        // Putting it on gives what the preview showed, and nothing is previewed any more.
        _camp.Tap("Page_Gear/Equip");
        Assert.Same(sword, aldren.Weapon1);
        // The numbers stay as previewed while the colour returns to neutral, since they are now
        // the role's real stats.
        Assert.Equal(preview, fields.Select(f => CampScene.Shown(stats + f)));
        Assert.Equal(0.75f, strength.color.g, 0.01f);

        // A worn item picked on the panel previews nothing.
        _camp.Tap(CampScene.Find(stats + "Slot_weapon").GetComponentInChildren<ItemField>()!.transform);
        Assert.Equal(preview, fields.Select(f => CampScene.Shown(stats + f)));
        Assert.Empty(_camp.Faults());
    }
}
