/*
 * Checks how a Magie finds its SkillArtSetting, and what its move curves and time become when
 * parts of it are missing. Tests in the first class write small asset files to a TempAssets folder
 * and read them back through the skill: the setting is sought by MID1, then the default one, while
 * an empty id leads to the empty one. Results are kept in the scene cache, so files have to be
 * written before the first read. The second class writes nothing and loads the real fallback
 * assets.
 */
using Engine;
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Records;

[Collection("engine")]
public sealed class SkillArtSettingTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public SkillArtSettingTests() => Log.sink = null;

    public void Dispose() => _assets.Dispose();

    private const string NoCurves = "<item/>";
    /// <summary>
    /// Two keys in time:value form; the curve reaches 3 at time 2, while the default curve gives 1
    /// there, so the value tells them apart.
    /// </summary>
    private const string Rising = "<item>0:0 2:3</item>";

    /// <summary>
    /// With curves null the setting has no MoveCurve reference and no table is written. Otherwise
    /// the setting names the table by the same mid, and both files are needed.
    /// </summary>
    private void WriteSetting(string mid, float time, string? curves)
    {
        var table = curves == null ? "" : $"<MoveCurve asset=\"CurveTable_{mid}\"/>";
        _assets.Write($"SkillArtSetting_{mid}.asset.xml", $"<Settings format=\"2\" type=\"SkillArtSetting\"><OperationTime>{time}</OperationTime>{table}</Settings>");
        if (curves != null) _assets.Write($"CurveTable_{mid}.asset.xml", $"<Settings format=\"2\" type=\"CurveTable\"><curves>{curves}</curves></Settings>");
    }

    [Theory]
    [InlineData(null, true, 1)]                    // no curve table
    [InlineData(NoCurves + NoCurves, true, 1)]     // only curves without keys
    [InlineData(NoCurves + Rising, false, 3)]      // the keyed curve alone
    public void Move_curves_are_the_keyed_curves_of_the_table_else_the_default(string? curves, bool isDefault, float valueAt2)
    {
        WriteSetting("S1", 1.5f, curves);
        var skill = new Magie { MID1 = "S1" };
        var moves = skill.MoveCurves;
        Assert.Single(moves);
        Assert.Equal(valueAt2, moves[0].Evaluate(2f));
        Assert.Equal(1.5f, skill.Time1);
        // The default must be the shared curve object itself, not an equal copy.
        Assert.Equal(isDefault, ReferenceEquals(Magie.DefaultMoveCurve, moves[0]));
    }

    [Theory]
    [InlineData("S1", 1.5f, 0)]
    [InlineData("S2", 1f, 0)]      // no setting of its own: the default, quietly
    [InlineData("", 0.5f, 0)]      // no id: the empty setting
    public void A_skill_takes_its_own_setting_else_the_default_and_without_id_the_empty_one(string mid, float time, int errors)
    {
        // The three settings have different times, so the time read shows which one was used.
        WriteSetting("S1", 1.5f, null);
        WriteSetting("Default", 1f, null);
        WriteSetting("Empty", 0.5f, null);
        Assert.Equal(time, new Magie { MID1 = mid }.Time1);
        Assert.Equal(errors, _assets.errors.Count);
    }

    [Theory]
    [InlineData("S2", "SkillArtSetting_Default")]
    [InlineData("", "SkillArtSetting_Empty")]
    public void A_missing_fallback_setting_stops_with_an_error_naming_it(string mid, string missing)
    {
        var skill = new Magie { MID1 = mid };

        // No file is written, so the fallback is missing as well. Both properties have to raise
        // the same error, and it names the fallback, not the skill's own setting.
        Assert.StartsWith("找不到技能表現設定：" + missing, Assert.Throws<InvalidOperationException>(() => skill.Time1).Message);
        Assert.StartsWith("找不到技能表現設定：" + missing, Assert.Throws<InvalidOperationException>(() => skill.HitFX).Message);
    }

    [Fact]
    public void A_missing_setting_is_looked_up_once_per_scene()
    {
        WriteSetting("Default", 1f, null);
        var skill = new Magie { MID1 = "S2" };
        // This first read misses S2 and stores that result in the scene cache, which the steps
        // below depend on.
        Assert.Equal(1f, skill.Time1);

        // Written after the miss: the scene keeps to the default until its cache is emptied.
        WriteSetting("S2", 2f, null);
        Assert.Equal(1f, skill.Time1);
        ResourceLib.CleanSceneCache();
        Assert.Equal(2f, skill.Time1);
        Assert.Empty(_assets.errors);
    }
}

[Collection("engine")]
public sealed class ShippedSkillArtSettingTests
{
    [Fact]
    public void The_shipped_fallbacks_load_with_one_damage_number_and_the_default_move_curve()
    {
        Log.sink = null;
        foreach (var name in new[] { "SkillArtSetting_Default", "SkillArtSetting_Empty" })
        {
            var setting = Muro.ResourceLoader.Load<SkillArtSetting>(name);
            Assert.NotNull(setting);
            Assert.Equal(1, setting.DamageCount);
            Assert.True(setting.OperationTime > 0);
        }
        // A skill without an id of its own must end up with the shared default curve and nothing
        // else.
        Assert.Equal(new[] { Magie.DefaultMoveCurve }, new Magie().MoveCurves);
    }
}
