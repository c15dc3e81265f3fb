using Engine;
using Muro;
using PropertyData;

/// <summary>The live progress record and the master lists, kept across scenes while the game runs.</summary>
public partial class SaveDataCS : Behaviour
{
    public PlayerMainData MainData = new();
    public List<PropertyBasic.Race_Basic> RaceBasicList = new();
    public List<Magie> SkillList = new();
    public List<SetData> SetList = new();

    public PlayerMainData MainData1 { get => MainData; set => MainData = value; }
    public List<PropertyBasic.Race_Basic> RaceBasicList1 { get => RaceBasicList; set => RaceBasicList = value; }
    public List<Magie> SkillList1 { get => SkillList; set => SkillList = value; }
    public List<SetData> SetList1 { get => SetList; set => SetList = value; }

    /// <summary>The live holder; records that need the running game refuse to work without one.</summary>
    public static SaveDataCS Require() =>
        ComponentFinder<SaveDataCS>.current ?? throw new InvalidOperationException("僅遊戲運行中可存取！");
}
