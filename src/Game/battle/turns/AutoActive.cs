using Engine;

/// <summary>
/// The component that plays the computer-controlled units, one per battle scene. Holds the
/// round flags that the side tables raise for it and the extra wait of a forced move.
/// </summary>
public partial class AutoActive : Behaviour
{
    /// <summary>The acting side has just been found finished.</summary>
    public bool LastOneFlag1 { get; set; }

    /// <summary>One living unit of the acting side is left to act.</summary>
    public bool AlmostLastOne1 { get; set; }

    /// <summary>The button name of the skill chosen for the unit being played; empty when none.</summary>
    public string? SkillName = "";

    public string? SkillName1 { get => SkillName; set => SkillName = value; }

    /// <summary>Extra seconds a forced move of the current action needs.</summary>
    public float Move_Time { get; set; }
}
