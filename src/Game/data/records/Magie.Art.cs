using Engine;
using Muro;

namespace PropertyData;

// Texts and the presentation read from the skill's art setting.
public partial class Magie
{
    /// <summary>The chosen action time when it is 0 or more, else the art setting's.</summary>
    public float Time1
    {
        get => CustomTime >= 0 ? CustomTime : ArtSetting.OperationTime;
        set => CustomTime = value;
    }

    /// <summary>The chosen hit effect's name ("" for none), else the art setting's.</summary>
    public string HitFxName
    {
        get => CustomID ?? HitFX?.name ?? "";
        set => CustomID = value;
    }

    public SceneObject? HitFX => CustomID == null
        ? ArtSetting.HitFX
        : CustomID.Length == 0 ? null : ResourceLib.LoadSceneCache<SceneObject>(CustomID);

    /// <summary>The movement curve of a skill without curves of its own: 1 at every time.</summary>
    public static readonly AnimationCurve DefaultMoveCurve = new(new Keyframe(0f, 1f));

    /// <summary>The art setting's curves that have keys, in order; else only the default curve.</summary>
    public AnimationCurve[] MoveCurves
    {
        get
        {
            var curves = ArtSetting.MoveCurve?.curves.Where(c => c is { length: > 0 }).ToArray();
            return curves is { Length: > 0 } ? curves : new[] { DefaultMoveCurve };
        }
    }

    public SceneObject? SparkFX => ArtSetting.SparkFX;
    public SceneObject? ExplosionFX => ArtSetting.ExplosionFX;
    public int SparkRoleAnim => ArtSetting.SparkRoleAnim;
    public int HitRoleAnim => ArtSetting.HitRoleAnim;
    public Sprite? TypeIcon => ArtSetting.TypeIcon;
    public Sprite? RangeIcon => ArtSetting.RangeIcon;
    public int DamageCount => ArtSetting.DamageCount;
    public float CountFirstTime => ArtSetting.CountFirstTime;
    public float CountTimeInterval => ArtSetting.CountTimeInterval;

    /// <summary>
    /// The skill's own setting, else "Default"; a skill without id uses "Empty". A skill may leave
    /// its own out and take the default look: that is no error, so it is not reported. A missing
    /// "Default" or "Empty" stops with an error naming it.
    /// </summary>
    internal SkillArtSetting ArtSetting =>
        string.IsNullOrEmpty(MID) ? RequireArtSetting("Empty", "沒有編號的技能要用它")
            : ResourceLib.LoadSceneCacheOptional<SkillArtSetting>(ART_PREFIX + MID) ?? RequireArtSetting("Default", "沒有自己設定的技能 " + MID + " 要用它");

    /// <summary>Art settings are named this followed by the skill id.</summary>
    public const string ART_PREFIX = "SkillArtSetting_";

    public static ItemLanguage GetLanguage(string mid) => ItemLanguage.Find("Skill_Text", mid, true);

    public ItemLanguage GetLanguage() => GetLanguage(MID!);

    private static SkillArtSetting RequireArtSetting(string postfix, string why) =>
        ResourceLib.LoadSceneCache<SkillArtSetting>(ART_PREFIX + postfix, must: false)
            ?? throw new InvalidOperationException("找不到技能表現設定：" + ART_PREFIX + postfix + "（" + why + "）");
}
