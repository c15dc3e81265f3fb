/*
 * Carries the numbers of a passive skill but applies none itself: PropertyBasic.ApplyPassiveSkill
 * reads them when the skill enters a slot and again, with the opposite sign, when it leaves. The
 * values should therefore stay the same while a unit holds the skill. If Strength goes from 5 to 8
 * in between, removal takes off 8 and the unit ends 3 short.
 */
namespace PropertyData;

/// <summary>
/// A passive skill a unit equips in a slot: flat or relative stat bonuses, job skills and push
/// rules. A factor, when not 0, replaces the flat bonus of its stat.
/// </summary>
[Serializable]
public partial class PassiveSkill
{
    /// <summary>
    /// SetPassiveSkill empties the slots holding this id before filling one, and SetItem uses it to
    /// find the skill an item granted.
    /// </summary>
    private string? ID;
    private string? Image;
    private int Strength;
    /// <summary>
    /// A fraction, not a percentage: 0.2 on a Strength of 23 gives 4.6, cut to 4. Taking it off at
    /// 27 gives 5.4, cut to 5, and leaves 22.
    /// </summary>
    private float STpercent;
    /// <summary>
    /// Applied through ApplyHealth, so it moves the unit's MaxHP and HP as well.
    /// </summary>
    private int Health;
    private float HLpercent;
    private int Speed;
    private float SPpercent;
    private int Magic;
    private float MGpercent;
    private int Defense;
    private float DFpercent;
    private int Range;
    private float RGpercent;
    private int MaxHP;
    /// <summary>
    /// Taken after the Health bonus has moved MaxHP: if that went from 100 to 120, a factor of 0.5
    /// adds 60, not 50. Current HP is left alone.
    /// </summary>
    private float MaxHPpercent;
    private List<PropertyBasic.Race_Basic> RaceBasicInformation;
    private bool MoveCheck;
    private List<string?> MovePlace;
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
    // Kept only because saved files carry them.
    private string? Name;
    private string? Race;
    private int Level;
    private int MaxLevel;
    private string? content;
    private int STUpCount;
    private int HLUpCount;
    private int SPUpCount;
    private int RGUpCount;
    private int MGUpCount;
    private int DFUpCount;
    private int HP;
    private float HPpercent;
    private int HPUpCount;
    private int MaxHPUpCount;
    private int UseOrNot;
    private int space;
    private int MP;
    private int MPUpCount;
    private float MPpercent;
    private int MaxMP;
    private int MaxMPUpCount;
    private float MaxMPpercent;
#pragma warning restore CS0169, CS0649

    public PassiveSkill()
    {
        RaceBasicInformation = new();
        MovePlace = new();
    }

    public string? ID1 { get => ID; set => ID = value; }
    public string? Image1 { get => Image; set => Image = value; }
    public int Strength1 { get => Strength; set => Strength = value; }
    public float STpercent1 { get => STpercent; set => STpercent = value; }
    public int Health1 { get => Health; set => Health = value; }
    public float HLpercent1 { get => HLpercent; set => HLpercent = value; }
    public int Speed1 { get => Speed; set => Speed = value; }
    public float SPpercent1 { get => SPpercent; set => SPpercent = value; }
    public int Magic1 { get => Magic; set => Magic = value; }
    public float MGpercent1 { get => MGpercent; set => MGpercent = value; }
    public int Defense1 { get => Defense; set => Defense = value; }
    public float DFpercent1 { get => DFpercent; set => DFpercent = value; }
    public int Range1 { get => Range; set => Range = value; }
    public float RGpercent1 { get => RGpercent; set => RGpercent = value; }
    public int MaxHP1 { get => MaxHP; set => MaxHP = value; }
    public float MaxHPpercent1 { get => MaxHPpercent; set => MaxHPpercent = value; }
    /// <summary>
    /// The unit receives these same objects, and removal goes by the ids listed at that moment, so
    /// an entry deleted while the skill is equipped stays on the unit.
    /// </summary>
    public List<PropertyBasic.Race_Basic> RaceBasicInformation1 { get => RaceBasicInformation; set => RaceBasicInformation = value; }
    public bool MoveCheck1 { get => MoveCheck; set => MoveCheck = value; }
    public List<string?> MovePlace1 { get => MovePlace; set => MovePlace = value; }
}
