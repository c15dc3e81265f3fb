/*
 * Holds the data of one lasting effect: private fields in the saved layout, and public properties
 * that pass straight through to them. No setter checks, clamps or copies anything, so null texts
 * and negative numbers are stored as given. The object is passed by reference: a setter called on
 * a master row changes the effect for the skills that link it, so battle code must write to the
 * live copy.
 */
namespace PropertyData;

/// <summary>
/// An effect over rounds: below kind 10 a stat buff, from 10 a damage over time. Master rows are
/// shared by the skills that link them; the battle makes a live copy per unit it lands on.
/// </summary>
[Serializable]
public partial class ContinuingImpact
{
    /// <summary>
    /// Field names, odd spellings such as AcitveRound and Damge included, belong to the saved
    /// layout; renaming one can lose its value when an older save is read.
    /// </summary>
    private string? ID;
    private int Attributes;
    private int point;
    private int flag;
    private int AcitveRound;
    private string? Playername;
    private string? pic;
    private string? Image;
    private string? space;
    private int count;
    private string? HurtName;
    private string? skillname;
    private string? Class;
    private int Damge;
    private string? Cast;
    private int CastInt;
    private int mainproperty;
    private float magnificationDamage;
    private int secondproperty;
    private float secondpropertyDamage;
    private string? ActivePlayer;
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
    // Kept only because saved files carry them.
    private string? name;
    private string? word;
    private string? Effect;
    private int originaldata;
#pragma warning restore CS0169, CS0649

    /// <summary>
    /// Each property is its field's name with a 1 added or the first letter raised, so point1
    /// stands for point and Count for count.
    /// </summary>
    public string? ID1 { get => ID; set => ID = value; }
    public int Attributes1 { get => Attributes; set => Attributes = value; }
    public int point1 { get => point; set => point = value; }
    public int Flag { get => flag; set => flag = value; }
    public int AcitveRound1 { get => AcitveRound; set => AcitveRound = value; }
    public string? Playername1 { get => Playername; set => Playername = value; }
    public string? Pic { get => pic; set => pic = value; }
    public string? Image1 { get => Image; set => Image = value; }
    public string? Space { get => space; set => space = value; }
    public int Count { get => count; set => count = value; }
    public string? HurtName1 { get => HurtName; set => HurtName = value; }
    public string? Skillname { get => skillname; set => skillname = value; }
    public string? Class1 { get => Class; set => Class = value; }
    public int Damge1 { get => Damge; set => Damge = value; }
    public string? Cast1 { get => Cast; set => Cast = value; }
    public int CastInt1 { get => CastInt; set => CastInt = value; }
    public int Mainproperty { get => mainproperty; set => mainproperty = value; }
    public float MagnificationDamage { get => magnificationDamage; set => magnificationDamage = value; }
    public int Secondproperty { get => secondproperty; set => secondproperty = value; }
    public float SecondpropertyDamage { get => secondpropertyDamage; set => secondpropertyDamage = value; }
    public string? ActivePlayer1 { get => ActivePlayer; set => ActivePlayer = value; }
}
