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
    private readonly ShippedCamp _camp = new();

    public void Dispose() => _camp.Dispose();

    private static string Value(string stat) => ShippedCamp.Shown(Page + "/Stats/" + stat + "/Value");

    // Rows of stats that points cannot raise have no button at all.
    private static bool Raise(string stat) => ShippedCamp.Find(Page + "/Stats/" + stat).Find("Raise")?.sceneObject.activeInHierarchy == true;

    [Fact]
    public void Points_go_one_at_a_time_to_the_stat_confirmed_and_the_page_shows_the_role_after()
    {
        _camp.Company("Aldren", "Mirelle", "Tobin", "Oswin");
        var aldren = _camp.Member("Aldren");
        aldren.PropertyPoint1 = 2;
        var (strength, health, hp, maxHp, level) = (aldren.Strength1, aldren.Health1, aldren.HP1, aldren.MaxHP1, aldren.Level1);
        _camp.Open();
        Assert.True(ShippedCamp.Active("Header/TabTraining/Mark"));

        _camp.Tap("Header/TabTraining");
        Assert.True(ShippedCamp.Find(Page).GetComponent<Canvas>()!.enabled);
        Assert.Equal("Aldren", ShippedCamp.Shown(Page + "/Role/Name"));
        Assert.Equal("2", ShippedCamp.Shown(Page + "/Stats/Points"));
        Assert.Equal(strength.ToString(), Value("Strength"));
        Assert.Equal($"{hp}/{maxHp}", Value("HP"));
        Assert.Equal(["Strength", "Health", "Speed", "Magic"],
            new[] { "HP", "Strength", "Health", "Speed", "Magic", "Defense", "Range" }.Where(Raise));

        // The confirmation names the stat; No leaves everything as it was.
        _camp.Tap(Page + "/Stats/Strength/Raise");
        Assert.True(ShippedCamp.Active(Page + "/PointConfirm/Box"));
        Assert.Equal("Spend a point to raise Strength by 1?", ShippedCamp.Shown(Page + "/PointConfirm/Box/Question"));
        _camp.Tap(Page + "/PointConfirm/Box/No");
        Assert.False(ShippedCamp.Active(Page + "/PointConfirm/Box"));
        Assert.Equal((strength, 2), (aldren.Strength1, aldren.PropertyPoint1));

        _camp.Tap(Page + "/Stats/Strength/Raise");
        _camp.Tap(Page + "/PointConfirm/Box/Yes");
        Assert.Equal((strength + 1, 1), (aldren.Strength1, aldren.PropertyPoint1));
        Assert.Equal((strength + 1).ToString(), Value("Strength"));
        Assert.Equal("1", ShippedCamp.Shown(Page + "/Stats/Points"));
        Assert.True(ShippedCamp.Tab(Page, "Aldren").transform.Find("PropertyUp")!.sceneObject.activeSelf);

        // The last point, on Health: HP and its maximum rise by the level rule.
        _camp.Tap(Page + "/Stats/Health/Raise");
        _camp.Tap(Page + "/PointConfirm/Box/Yes");
        Assert.Equal((health + 1, maxHp + level + 9, hp + level + 9, 0), (aldren.Health1, aldren.MaxHP1, aldren.HP1, aldren.PropertyPoint1));
        Assert.Equal($"{hp + level + 9}/{maxHp + level + 9}", Value("HP"));
        Assert.DoesNotContain(new[] { "Strength", "Health", "Speed", "Magic" }, Raise);
        Assert.False(ShippedCamp.Tab(Page, "Aldren").transform.Find("PropertyUp")!.sceneObject.activeSelf);
        Assert.False(ShippedCamp.Active("Header/TabTraining/Mark"));

        var saved = Save.loadsavedata(1, false).MainData1.RoleDataList1.Single(r => r.prefabname == "Aldren").RoleData1;
        Assert.Equal((strength + 1, health + 1, 0), (saved.Strength1, saved.Health1, saved.PropertyPoint1));

        // Another role's tab: its own stats, and no button while it has no points.
        _camp.Tap(ShippedCamp.Tab(Page, "Oswin").transform);
        Assert.Equal("Oswin", ShippedCamp.Shown(Page + "/Role/Name"));
        Assert.Equal(_camp.Member("Oswin").Strength1.ToString(), Value("Strength"));
        Assert.Empty(_camp.Faults());
    }
}
