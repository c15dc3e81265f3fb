/*
 * Holds the records for equipment sets. A SetData carries the item ids of one set and a list of
 * SetContent steps, both filled by SaveMainData.ReadSet from the set table, while SetSaveData
 * pairs one step with item ids for a single unit. The classes only store values; no rule about
 * when a step applies is enforced here.
 */
using PropertyData;

/// <summary>An equipment set: the items that belong together and the bonus steps wearing them gives.</summary>
[Serializable]
public class SetData
{
    private string? ID;
    private List<string?> ItemID;
    private string? Name;
    private List<SetContent> ContentList;

    /// <summary>
    /// Starts with empty lists because ReadSet adds steps straight to ContentList1 without creating
    /// a list first.
    /// </summary>
    public SetData()
    {
        ItemID = new();
        ContentList = new();
    }

    public string? ID1 { get => ID; set => ID = value; }
    /// <summary>
    /// Stores the given list itself, not a copy, so two sets given the same list would share later
    /// changes.
    /// </summary>
    public List<string?> ItemID1 { get => ItemID; set => ItemID = value; }
    public string? Name1 { get => Name; set => Name = value; }
    public List<SetContent> ContentList1 { get => ContentList; set => ContentList = value; }
}

/// <summary>One bonus step of a set, in force while exactly <c>Count</c> of its items are worn.</summary>
[Serializable]
public class SetContent : IStatBonus
{
    private int Count;
    private int Target;
    private int Strength;
    private float STpercent;
    private int Health;
    private float HLpercent;
    private int Speed;
    private float SPpercent;
    private int Magic;
    private float MGpercent;
    private int Defense;
    private float DFpercent;
    /// <summary>
    /// Range has a flat amount only; the other five stats each pair one with a percent.
    /// </summary>
    private int Range;
    /// <summary>
    /// Ids as text, unlike ItemData and PassiveSkill, which hold the job skill records themselves.
    /// </summary>
    private List<string?> Race_Basic;
    private List<string?> OwnSkill;

    public SetContent()
    {
        Race_Basic = new();
        OwnSkill = new();
    }

    public int Count1 { get => Count; set => Count = value; }
    public int Target1 { get => Target; set => Target = value; }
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
    public List<string?> Race_Basic1 { get => Race_Basic; set => Race_Basic = value; }
    public List<string?> OwnSkill1 { get => OwnSkill; set => OwnSkill = value; }
}

/// <summary>The step of one set in force on a unit, with the set's items it wears. Saved with the unit.</summary>
[Serializable]
public class SetSaveData
{
    /// <summary>
    /// Begins as a step with zero amounts and empty lists instead of null, so it can be read before
    /// a real step is assigned.
    /// </summary>
    private SetContent Content;
    private List<string?> ItemData;

    public SetSaveData()
    {
        Content = new();
        ItemData = new();
    }

    public SetContent Content1 { get => Content; set => Content = value; }
    public List<string?> ItemData1 { get => ItemData; set => ItemData = value; }
}
