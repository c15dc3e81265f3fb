using Engine;
using Muro;

/// <summary>
/// The presentation of one active skill, a settings asset named "SkillArtSetting_" + the skill id
/// ("SkillArtSetting_Default" and "SkillArtSetting_Empty" are the fallbacks).
/// </summary>
public class SkillArtSetting : SettingsAsset
{
    // Skill settings.
    /// <summary>Seconds the skill's action takes, unless the skill record chooses its own.</summary>
    public float OperationTime;
    /// <summary>Curves of the push and pull movement the skill causes; none takes the default curve.</summary>
    public CurveTable? MoveCurve;

    // Visual effects.
    /// <summary>Cast effect template; one per use.</summary>
    public SceneObject? SparkFX;
    /// <summary>Explosion effect template at the target; one per use.</summary>
    public SceneObject? ExplosionFX;
    /// <summary>Hit effect template; one on every target hit.</summary>
    public SceneObject? HitFX;
    /// <summary>Animation number played by the caster.</summary>
    public int SparkRoleAnim;
    /// <summary>Animation number played by a unit hit.</summary>
    public int HitRoleAnim;
    public Sprite? TypeIcon;
    /// <summary>The range diagram of the skill's information window.</summary>
    public Sprite? RangeIcon;

    // Damage numbers.
    /// <summary>Damage numbers shown for one hit, each the total divided by this count.</summary>
    public int DamageCount;
    public float CountFirstTime;
    public float CountTimeInterval;
}
