using Engine;
using PropertyData;

/// <summary>The component of a battle unit; its object is named after its record's Name.</summary>
public partial class PlayerPoint : Behaviour
{
    /// <summary>The unit's record.</summary>
    public PropertyBasic Data = new();

    /// <summary>Name of the unit that hit it last ("1" for a damage-over-time tick).</summary>
    public string? Attacker;
    public int Damage;
    public string? SkillClass;
    public Magie? mage;
    public float AfterHp = 1;
    public BuffPostion?[] buffpiclist = new BuffPostion?[9];
    public bool checkroundbuff;
    public bool buffflag = true;
    public int AutoCount = 1;

    /// <summary>The unit's battle state for a save, sharing the live objects.</summary>
    public SaveData.PlayerPointSaveClass savePlayerPoint() => new()
    {
        Data1 = Data,
        Attacker1 = Attacker,
        Damage1 = Damage,
        SkillClass1 = SkillClass,
        Mage = mage,
        AfterHp1 = AfterHp,
        Buffpiclist = buffpiclist,
        Checkroundbuff = checkroundbuff,
        Buffflag = buffflag,
        AutoCount1 = AutoCount,
    };

    /// <summary>Takes the saved hit state and icon slots back; the record stays, the unit was made from it.</summary>
    public void loadPlayerPoint(SaveData.PlayerPointSaveClass save)
    {
        Attacker = save.Attacker1;
        Damage = save.Damage1;
        SkillClass = save.SkillClass1;
        mage = save.Mage;
        AfterHp = save.AfterHp1;
        buffpiclist = save.Buffpiclist;
        checkroundbuff = save.Checkroundbuff;
        buffflag = save.Buffflag;
        AutoCount = save.AutoCount1;
        loadbuffimage();
    }

    // The buff icons are drawn by the unit's effect display.
    partial void loadbuffimage();
}
