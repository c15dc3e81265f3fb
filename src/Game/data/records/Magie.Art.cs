using Engine;
using Muro;

namespace PropertyData;

// Texts and the presentation read from the skill's art setting.
public partial class Magie
{
    /// <summary>The chosen action time when it is 0 or more, else the art setting's.</summary>
    public float Time1
    {
        get => CustomTime >= 0 ? CustomTime : ArtSetting!.OperationTime;
        set => CustomTime = value;
    }

    /// <summary>The chosen hit effect's name ("" for none), else the art setting's.</summary>
    public string HitFxName
    {
        get => CustomID ?? HitFX?.name ?? "";
        set => CustomID = value;
    }

    public SceneObject? HitFX => CustomID == null
        ? ArtSetting!.HitFX
        : CustomID.Length == 0 ? null : ResourceLib.LoadSceneCache<SceneObject>(CustomID);

    public SceneObject? SparkFX => ArtSetting!.SparkFX;
    public SceneObject? ExplosionFX => ArtSetting!.ExplosionFX;
    public int SparkRoleAnim => ArtSetting!.SparkRoleAnim;
    public int HitRoleAnim => ArtSetting!.HitRoleAnim;
    public Sprite? TypeIcon => ArtSetting!.TypeIcon;
    public Sprite? RangeIcon => ArtSetting!.RangeIcon;
    public int DamageCount => ArtSetting!.DamageCount;
    public float CountFirstTime => ArtSetting!.CountFirstTime;
    public float CountTimeInterval => ArtSetting!.CountTimeInterval;

    /// <summary>The skill's own setting, else "Default"; a skill without id uses "Empty".</summary>
    internal SkillArtSetting? ArtSetting =>
        string.IsNullOrEmpty(MID) ? LoadArtSetting("Empty") : LoadArtSetting(MID) ?? LoadArtSetting("Default");

    public static ItemLanguage GetLanguage(string mid) => ItemLanguage.Find("Skill_Text", mid, true);

    public ItemLanguage GetLanguage() => GetLanguage(MID!);

    internal static SkillArtSetting? LoadArtSetting(string postfix) =>
        ResourceLib.LoadSceneCache<SkillArtSetting>("SkillArtSetting_" + postfix);
}
