using Engine;
using Muro;
using Muro.Sorvenhallow;
using PropertyData;

/// <summary>
/// The live progress record and the master lists, kept across scenes while the game runs, with the
/// hand-overs from one scene to the next: a saved game being loaded and a lost battle being restarted.
/// </summary>
public partial class SaveDataCS : Behaviour
{
    public bool control;
    public int count;
    public PlayerMainData MainData = new();
    public List<ItemData> AllItemList = new();
    public List<SkillFront> FrontList = new();
    public List<LevelData> RoleLevelList = new();
    public List<LevelData> NPCLevelList = new();
    public List<Move_Place> MoveList = new();
    public List<PropertyBasic.Race_Basic> RaceBasicList = new();
    public List<weathermaindata> weatherdataList = new();
    public List<Magie> SkillList = new();
    public List<PassiveSkill> PassiveSkillList = new();
    public List<ContinuingImpact> ContinuingImpactList = new();
    public List<GetBonus> AllChapterBonus = new();
    public List<SetData> SetList = new();
    public int restartcheck;
    public bool RestartCheckSavFlag;

    /// <summary>A saved game is being loaded into the scene that comes next.</summary>
    public bool Control { get => control; set => control = value; }
    /// <summary>The save slot of that load.</summary>
    public int Count { get => count; set => count = value; }
    public PlayerMainData MainData1 { get => MainData; set => MainData = value; }
    public List<ItemData> AllItemList1 { get => AllItemList; set => AllItemList = value; }
    public List<SkillFront> FrontList1 { get => FrontList; set => FrontList = value; }
    public List<LevelData> RoleLevelList1 { get => RoleLevelList; set => RoleLevelList = value; }
    public List<LevelData> NPCLevelList1 { get => NPCLevelList; set => NPCLevelList = value; }
    public List<Move_Place> MoveList1 { get => MoveList; set => MoveList = value; }
    public List<PropertyBasic.Race_Basic> RaceBasicList1 { get => RaceBasicList; set => RaceBasicList = value; }
    public List<weathermaindata> WeatherdataList { get => weatherdataList; set => weatherdataList = value; }
    public List<Magie> SkillList1 { get => SkillList; set => SkillList = value; }
    public List<PassiveSkill> PassiveSkillList1 { get => PassiveSkillList; set => PassiveSkillList = value; }
    public List<ContinuingImpact> ContinuingImpactList1 { get => ContinuingImpactList; set => ContinuingImpactList = value; }
    public List<GetBonus> AllChapterBonus1 { get => AllChapterBonus; set => AllChapterBonus = value; }
    public List<SetData> SetList1 { get => SetList; set => SetList = value; }
    /// <summary>Defeat count handed to a restarted battle; 0 hands nothing over.</summary>
    public int Restartcheck { get => restartcheck; set => restartcheck = value; }
    /// <summary>The player declined the defeat help when restarting.</summary>
    public bool RestartCheckSavFlag1 { get => RestartCheckSavFlag; set => RestartCheckSavFlag = value; }

    /// <summary>The live holder; records that need the running game refuse to work without one.</summary>
    public static SaveDataCS Require() =>
        ComponentFinder<SaveDataCS>.current ?? throw new InvalidOperationException("僅遊戲運行中可存取！");

    protected override void Awake() => VoucherData.onUpdated += UpdateVouchers;

    protected override void OnDestroy() => VoucherData.onUpdated -= UpdateVouchers;

    /// <summary>Applies the vouchers of an updated store to the live progress.</summary>
    public void UpdateVouchers(VoucherData data)
    {
        if (MainData != null) ApplyVouchers(data);
    }

    // The grant (money, roles, items, once a difficulty is chosen) belongs to the progress record's voucher rules.
    partial void ApplyVouchers(VoucherData data);

    /// <summary>One team of the party.</summary>
    [Serializable]
    public class TeamData
    {
        private List<TeamRoleData> RoleName = new();
        private int TeamID;
        private bool ActiveOrStandBy;

        public List<TeamRoleData> RoleName1 { get => RoleName; set => RoleName = value; }
        public int TeamID1 { get => TeamID; set => TeamID = value; }
        /// <summary>This team is the one in use.</summary>
        public bool ActiveOrStandBy1 { get => ActiveOrStandBy; set => ActiveOrStandBy = value; }
    }

    /// <summary>One member of a team: a role key in a slot 1 to 4.</summary>
    [Serializable]
    public class TeamRoleData
    {
        private string? RoleName;
        private int space;

        public string? RoleName1 { get => RoleName; set => RoleName = value; }
        public int Space { get => space; set => space = value; }
    }

#pragma warning disable CS8981 // the names are the ones every reader of the weather table uses
    /// <summary>The weather modifiers of one battle scene, per side.</summary>
    public class weathermaindata
    {
        private string? mapname;
        private List<weatherdata> Player = new();
        private List<weatherdata> Enemy = new();

        public string? Mapname { get => mapname; set => mapname = value; }
        public List<weatherdata> Player1 { get => Player; set => Player = value; }
        public List<weatherdata> Enemy1 { get => Enemy; set => Enemy = value; }
    }

    /// <summary>
    /// One modifier row: a time of day ("0" to "2") or a weather kind plus 3 ("3" to "7") and the
    /// amounts added to a unit's stats while it is in force.
    /// </summary>
    public class weatherdata
    {
        private string? ID;
        private int Strength;
        private int Health;
        private int Speed;
        private int Magic;
        private int Defense;
        private int Range;

        public string? ID1 { get => ID; set => ID = value; }
        public int Strength1 { get => Strength; set => Strength = value; }
        public int Health1 { get => Health; set => Health = value; }
        public int Speed1 { get => Speed; set => Speed = value; }
        public int Magic1 { get => Magic; set => Magic = value; }
        public int Defense1 { get => Defense; set => Defense = value; }
        public int Range1 { get => Range; set => Range = value; }
    }
#pragma warning restore CS8981
}
