/*
 * Holds one skill's values in private fields, which saved files carry, and exposes the ones the
 * rules need through pass-through properties. The constructor supplies empty lists and a few
 * non-zero defaults; CreateBaseSkill then overrides some of them for a plain hit. Effects are
 * linked after construction, through two Add methods that share AddOnce. PropertyBasic finds a
 * master skill by MID1 and stores a unit's active skill under MagieName1, so a skill given to
 * SetActiveSkill needs a name.
 */
namespace PropertyData;

/// <summary>
/// An active skill: whom it reaches, its area, its damage inputs, the effects it leaves and the
/// push rules after the hit. Its presentation comes from the skill's art setting.
/// </summary>
[Serializable]
public partial class Magie
{
    /// <summary>
    /// Field names are part of the saved layout, so renaming one cuts it off from existing saves;
    /// the properties are free of that tie.
    /// </summary>
    private string? MID;
    private string? MagieName;
    private int space;
    private int Attributes;
    private int mainproperty;
    private float magnificationDamage;
    private int secondproperty;
    private float secondpropertyDamage;
    private int BaseHurt;
    private int ATKRange;
    private int HurtRange;
    private string? SkillClass;
    /// <summary>
    /// The two id strings and the two effect lists below are independent here: setting an id
    /// neither fills nor clears its list.
    /// </summary>
    private string? FcontinuingimpactID;
    private string? EcontinuingimpactID;
    private List<ContinuingImpact> Fcontinuingimpact;
    private List<ContinuingImpact> Econtinuingimpact;
    private int ATKRangeStyle;
    private int magiestyle;
    private bool MoveCheck;
    private List<string?> MovePlace;
    private int Grenade_ATKRangeStyle;
    private int Grenade_HurtRange1;
    private int Grenade_ATKRange1;
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
    // Kept only because saved files carry them.
    private bool PassiveSkill;
    private bool FightbackCon;
    private bool FightbackYesOrNo;
    private string? Occupation;
    private int SkillLevel;
    private float UpCount;
    private int HurtRangeDamage;
    private List<string>? CanUse;
    private int RoundSkillFlag;
    private int RoundSkillHurt;
    private int buffclass;
    private int ActiveRound;
    private string? Pic;
    private float Time;
    private string? CasterID;
    private string? Grenade_ID;
    private string? ID;
    private int MP;
    private int Cast;
    private int receive;
    private string? Image;
    private string? InformationImage;
    /// <summary>
    /// The spelling has to stay as it is, because saves know the field by this name.
    /// </summary>
    private int DamgeCount;
    private float DamgeFirstTimes;
    private float DamgeTimes;
    private string? Lighting_ID;
#pragma warning restore CS0169, CS0649

    // In memory only: a restored or copied record comes back with 0 and null here.
    [NonSerialized] private float CustomTime;
    [NonSerialized] private string? CustomID;

    public Magie()
    {
        // The Add methods use these lists without a null check, so they must exist before the
        // first effect is linked.
        Fcontinuingimpact = new();
        Econtinuingimpact = new();
        MovePlace = new();
        // An object initializer runs after the constructor, so a skill from CreateBaseSkill keeps
        // this 1 and the 4 below.
        ATKRangeStyle = 1;
        magiestyle = 4;
        // CreateBaseSkill replaces this with 0.5.
        CustomTime = -1;
    }

    /// <summary>The plain attack and collision damage.</summary>
    public static Magie CreateBaseSkill(int damage) => new()
    {
        Attributes = 10,
        HurtRange = 0,
        SkillClass = "Skill",
        CustomTime = 0.5f,
        BaseHurt = damage,
    };

    /// <summary>
    /// Setters store the value unchecked. The trailing 1 is needed wherever the name would
    /// otherwise equal the field's, which C# forbids within one class.
    /// </summary>
    public string? MID1 { get => MID; set => MID = value; }
    public string? MagieName1 { get => MagieName; set => MagieName = value; }
    public int Space { get => space; set => space = value; }
    public int Attributes1 { get => Attributes; set => Attributes = value; }
    public int Mainproperty { get => mainproperty; set => mainproperty = value; }
    public float MagnificationDamage { get => magnificationDamage; set => magnificationDamage = value; }
    public int Secondproperty { get => secondproperty; set => secondproperty = value; }
    public float SecondpropertyDamage { get => secondpropertyDamage; set => secondpropertyDamage = value; }
    public int BaseHurt1 { get => BaseHurt; set => BaseHurt = value; }
    public int ATKRange1 { get => ATKRange; set => ATKRange = value; }
    public int HurtRange1 { get => HurtRange; set => HurtRange = value; }
    public string? SkillClass1 { get => SkillClass; set => SkillClass = value; }
    public string? FcontinuingimpactID1 { get => FcontinuingimpactID; set => FcontinuingimpactID = value; }
    public string? EcontinuingimpactID1 { get => EcontinuingimpactID; set => EcontinuingimpactID = value; }
    /// <summary>
    /// Assigning a list swaps it whole and bypasses the one-per-id check of AddFcontinuingimpact;
    /// null would make the next Add call throw.
    /// </summary>
    public List<ContinuingImpact> Fcontinuingimpact1 { get => Fcontinuingimpact; set => Fcontinuingimpact = value; }
    public List<ContinuingImpact> Econtinuingimpact1 { get => Econtinuingimpact; set => Econtinuingimpact = value; }
    public int ATKRangeStyle1 { get => ATKRangeStyle; set => ATKRangeStyle = value; }
    public int Magiestyle { get => magiestyle; set => magiestyle = value; }
    public bool MoveCheck1 { get => MoveCheck; set => MoveCheck = value; }
    public List<string?> MovePlace1 { get => MovePlace; set => MovePlace = value; }
    public int Grenade_ATKRangeStyle1 { get => Grenade_ATKRangeStyle; set => Grenade_ATKRangeStyle = value; }
    public int Grenade_HurtRange11 { get => Grenade_HurtRange1; set => Grenade_HurtRange1 = value; }
    public int Grenade_ATKRange11 { get => Grenade_ATKRange1; set => Grenade_ATKRange1 = value; }

    /// <summary>
    /// Exact, case-sensitive comparison made on each read: "heal" or null gives false, and a change
    /// of SkillClass1 shows at once.
    /// </summary>
    public bool IsHeal => SkillClass == "Heal";

    /// <summary>Appends an effect for the caster's side unless one with its id is there (linking twice adds nothing).</summary>
    public void AddFcontinuingimpact(ContinuingImpact magie) => AddOnce(Fcontinuingimpact, magie);

    /// <summary>Appends an effect for the opposing side unless one with its id is there.</summary>
    public void AddEcontinuingimpact(ContinuingImpact magie) => AddOnce(Econtinuingimpact, magie);

    /// <summary>
    /// The first effect with an id wins: adding a second with the same id but other amounts leaves
    /// the list unchanged. Null ids equal each other, so one effect without an id blocks the next.
    /// </summary>
    private static void AddOnce(List<ContinuingImpact> list, ContinuingImpact effect)
    {
        if (!list.Any(e => e.ID1 == effect.ID1)) list.Add(effect);
    }
}
