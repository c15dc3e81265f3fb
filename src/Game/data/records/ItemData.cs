/*
 * Stores an item's saved values and turns its class text into the equipment slot it belongs to.
 * Properties pass straight through to private fields, which the description texts read directly.
 * The slot is not stored as an enum: GetItemType works it out from Class on each call through
 * ClassToType, and TypeToClass is the way back, used when an empty item is made. Code that takes
 * an item from a slot can ask IsNullOrEmpty first, since an empty slot may hold a real object.
 */
using Engine;
using PropertyData;

/// <summary>
/// One piece of equipment or a book. Master rows are read-only; every owned item is a rolled
/// deep copy. The id "NOONE" marks the empty item of an empty slot.
/// </summary>
[Serializable]
public partial class ItemData : IStatBonus
{
    /// <summary>
    /// CreateEmpty writes this id and IsNullOrEmpty compares with it exactly, so a changed value
    /// would make empty items in older saves count as real ones.
    /// </summary>
    public const string EMPTY_ID = "NOONE";

    private string? ID;
    private string? BookPrefab;
    private int Money;
    private bool NotSale;
    private bool Reserved;
    private bool Reviewed;
    /// <summary>
    /// Only ToString() prints this; the name in item texts comes from the "Item_Text" table by ID.
    /// </summary>
    private string? Name;
    private string? Class;
    private string? Race;
    /// <summary>
    /// A stat of 0 is left out of the description and a negative one keeps its sign: Strength 5 and
    /// Speed -2 give "+5_" and "-2_", each followed by the stat's name.
    /// </summary>
    private int Strength;
    private int STUpCount;
    private int Health;
    private int HLUpCount;
    private int Speed;
    private int SPUpCount;
    private int Magic;
    private int MGUpCount;
    private int Defense;
    private int DFUpCount;
    private int Range;
    private int RGUpCount;
    private string? Image;
    private List<string?> CanUse;
    private List<string?> Initial_Skill;
    private List<string?> Middle_Skill;
    private List<string?> Higher_Skill;
    private List<string?> Best_Skill;
    private List<PropertyBasic.Race_Basic> RaceBasicInformation;
    /// <summary>
    /// One skill id, active or passive. While the item is worn, the skill tree adds a node for it
    /// if it has none, and the role counts as owning the skill; blank grants nothing.
    /// </summary>
    private string? OwnSkill;
    private int ItemValue;
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
    // Kept only because saved files carry them.
    private int Type;
    private DateTime GetTime;
    private string? RoleName;
    private int Level;
    private int MaxLevel;
    /// <summary>
    /// Has no say in the slot; GetItemType goes by Class alone.
    /// </summary>
    private int itemtype;
    private bool Useornot;
    private int HP;
    private int HPUpCount;
    private int MaxHP;
    private int MaxHPUpCount;
    private int MP;
    private int MPUpCount;
    private int MaxMP;
    private int MaxMPUpCount;
#pragma warning restore CS0169, CS0649

    /// <summary>
    /// Lists start empty rather than null because readers use them unchecked: GetRaceBasicsText
    /// takes RaceBasicInformation.Count directly. Their setters accept whatever list they are
    /// given, so callers must not assign null.
    /// </summary>
    public ItemData()
    {
        CanUse = new();
        Initial_Skill = new();
        Middle_Skill = new();
        Higher_Skill = new();
        Best_Skill = new();
        RaceBasicInformation = new();
        ItemValue = 1;
    }

    public string? ID1 { get => ID; set => ID = value; }
    public string? BookPrefab1 { get => BookPrefab; set => BookPrefab = value; }
    public int Money1 { get => Money; set => Money = value; }
    public bool NotSale1 { get => NotSale; set => NotSale = value; }
    public bool Reserved1 { get => Reserved; set => Reserved = value; }
    public bool Reviewed1 { get => Reviewed; set => Reviewed = value; }
    public string? Name1 { get => Name; set => Name = value; }
    public string? Class1 { get => Class; set => Class = value; }
    public string? Race1 { get => Race; set => Race = value; }
    public int Strength1 { get => Strength; set => Strength = value; }
    public int STUpCount1 { get => STUpCount; set => STUpCount = value; }
    public int Health1 { get => Health; set => Health = value; }
    public int HLUpCount1 { get => HLUpCount; set => HLUpCount = value; }
    public int Speed1 { get => Speed; set => Speed = value; }
    public int SPUpCount1 { get => SPUpCount; set => SPUpCount = value; }
    public int Magic1 { get => Magic; set => Magic = value; }
    public int MGUpCount1 { get => MGUpCount; set => MGUpCount = value; }
    public int Defense1 { get => Defense; set => Defense = value; }
    public int DFUpCount1 { get => DFUpCount; set => DFUpCount = value; }
    public int Range1 { get => Range; set => Range = value; }
    public int RGUpCount1 { get => RGUpCount; set => RGUpCount = value; }
    public string? Image1 { get => Image; set => Image = value; }
    public List<string?> CanUse1 { get => CanUse; set => CanUse = value; }
    public List<string?> Initial_Skill1 { get => Initial_Skill; set => Initial_Skill = value; }
    public List<string?> Middle_Skill1 { get => Middle_Skill; set => Middle_Skill = value; }
    public List<string?> Higher_Skill1 { get => Higher_Skill; set => Higher_Skill = value; }
    public List<string?> Best_Skill1 { get => Best_Skill; set => Best_Skill = value; }
    public List<PropertyBasic.Race_Basic> RaceBasicInformation1 { get => RaceBasicInformation; set => RaceBasicInformation = value; }
    public string? OwnSkill1 { get => OwnSkill; set => OwnSkill = value; }
    public int ItemValue1 { get => ItemValue; set => ItemValue = value; }

    /// <summary>True for none, a blank id and the empty item's id.</summary>
    public static bool IsNullOrEmpty(ItemData? item) => item == null || string.IsNullOrEmpty(item.ID) || item.ID == EMPTY_ID;

    /// <summary>
    /// Gives -1, which is no ItemType member, for a blank class, and throws for an unrecognisable
    /// one.
    /// </summary>
    public ItemType GetItemType() => ClassToType(Class);

    public override string ToString()
    {
        // A blank class has no enum name, so its number is printed: an item with id X and no class
        // or name gives "ItemData(-1 X )".
        var type = GetItemType();
        return string.Format("{0}({1} {2} {3})", nameof(ItemData), Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(), ID, Name);
    }

    /// <summary>
    /// Stored words differ from the enum names for two slots: Accessory is "Shield" and Shoes is
    /// "Item". The -1 of a blank class is refused here, so it cannot make the round trip.
    /// </summary>
    internal static string TypeToClass(ItemType type) => type switch
    {
        ItemType.Weapon => "Weapon",
        ItemType.Armor => "Armor",
        ItemType.Accessory => "Shield",
        ItemType.Shoes => "Item",
        ItemType.Literature => "Book",
        _ => throw new ArgumentOutOfRangeException(nameof(type), "無效的裝備類別：" + (int)type),
    };

    /// <summary>The type of a class text; a near-miss is taken by its first letter after a warning.</summary>
    internal static ItemType ClassToType(string? class1)
    {
        // Leaving here also keeps class1[0] below from failing on an empty text.
        if (string.IsNullOrEmpty(class1)) return (ItemType)(-1);
        switch (class1)
        {
            case "Weapon": return ItemType.Weapon;
            case "Armor": return ItemType.Armor;
            case "Shield": return ItemType.Accessory;
            case "Item": return ItemType.Shoes;
            case "Book": return ItemType.Literature;
        }
        Log.Warning("裝備類別 " + class1 + " 不合規格。");
        // Letters are those of the stored words, not of the enum names: "weapon" gives Weapon, but
        // "Shoes" gives Accessory, through the s of "Shield". Other first characters, a leading
        // space included, throw after the warning is logged.
        return char.ToLowerInvariant(class1[0]) switch
        {
            'a' => ItemType.Armor,
            'b' => ItemType.Literature,
            'i' => ItemType.Shoes,
            's' => ItemType.Accessory,
            'w' => ItemType.Weapon,
            _ => throw new ArgumentException("裝備類別 " + class1 + " 不可識別！", "Class1"),
        };
    }
}
