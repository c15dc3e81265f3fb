using Muro;
using Muro.Sorvenhallow.Camp;
using Xunit;

namespace Game.Tests.Camp;

/// <summary>Which scenes a camp offers as missions, by its place in the scene catalogue and the battles won.</summary>
[Collection("engine")]
public sealed class CampMissionsTests
{
    [Theory]
    [InlineData("Camp_A:Camp,B:Divergence,C:Divergence,D:Battle,E:Divergence", "", "D,B,C")]
    [InlineData("Camp_A:Camp,B:Divergence,C:Divergence,D:Battle", "B", "D,C")]
    [InlineData("Z:Battle,Camp_A:Camp,A:Battle,B:Divergence", "", "A")]
    [InlineData("Camp_A:Camp,A:Dialogue", "", "A")]
    [InlineData("Camp_A:Camp,D:Battle", "D", "")]
    // no main mission: the Divergence rows alone, or nothing at the end of the catalogue
    [InlineData("Camp_A:Camp,B:Divergence,C:Divergence", "", "B,C")]
    [InlineData("Z:Battle,Camp_A:Camp", "", "")]
    // a camp with no row of its own
    [InlineData("Z:Battle,A:Battle", "", "")]
    public void The_main_mission_comes_first_then_the_side_missions_before_it_without_the_battles_won(string catalogue, string won, string offered)
    {
        using var camp = new CampRig(catalogue);
        camp.data.Map1.AddRange(won.Split(',', StringSplitOptions.RemoveEmptyEntries));
        var published = "none";
        var hub = camp.Open()!;
        hub.onMissionsChanged += m => published = string.Join(",", m.Select(s => s.name));

        camp.Frames(2);

        Assert.Equal(offered, published);
        Assert.Contains(offered.Length == 0 ? "任務沒下文！" : "變更任務：" + offered.Replace(",", ", "), camp.logs);
    }

    [Fact]
    public void A_camp_followed_only_by_side_missions_says_so_in_the_log()
    {
        using var camp = new CampRig("Camp_A:Camp,B:Divergence");

        camp.Started();

        Assert.Contains("營地之後沒有主線任務：Camp_A", camp.warnings);
    }
}
