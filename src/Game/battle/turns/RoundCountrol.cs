using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

/// <summary>The battle's turn controller, one per battle scene, on "Main Camera".</summary>
public partial class RoundCountrol : Behaviour
{
    /// <summary>The scene's battle-map controller.</summary>
    public MapControl? mapControl;

    /// <summary>The battle is running; a restored battle switches it on again.</summary>
    public bool GameActiveControl = true;

    /// <summary>Turn records of the "Player" side, by unit name, in registration order.</summary>
    public OrderedDictionary<string, RoundStatus> PlayerList = new();

    /// <summary>Turn records of the "Enemy" side, by unit name, in registration order.</summary>
    public OrderedDictionary<string, RoundStatus> EnemyList = new();

    /// <summary>Its round count is the current round number.</summary>
    public RoundStatus MasterRoundCountrol = new();

    /// <summary>1 while a unit is part-way through its action.</summary>
    public int ActiveControlPoint;

    /// <summary>Name of the target chosen on a range tile; emptied at every round end.</summary>
    public string? ATKName = "";

    /// <summary>The allied computer units have all acted: the next frame starts the player phase.</summary>
    public bool FriendFinsh;

    /// <summary>Name of the skill button of the acting unit.</summary>
    public string? ATKSkill = "";

    /// <summary>Name of the selected unit; empty when none.</summary>
    public string triggerName = "";

    /// <summary>On while the target confirmation of a range tile is open; the flank preview waits meanwhile.</summary>
    public bool TouchFlag;

    public List<ContinuingImpact> RoundActiveSkill = new();
    public List<ContinuingImpact> RoundBuffActiveSkill = new();

    /// <summary>Side allowed to act: 1 the "Player" side, 0 the "Enemy" side.</summary>
    public int nowActive = 1;

    public bool AutoActive;
    public bool FriendAutoActive;
    public bool EnemyFlag;
    public bool PlayerFlag = true;
    public bool FriendlyActiveControl = true;

    /// <summary>The phase last started.</summary>
    public RoundTurn ActiveTurn = RoundTurn.PlayerTurn;

    /// <summary>Seconds from the start of a unit's death animation to its removal from the board.</summary>
    public float waitdieAniTime = 1f;

    /// <summary>Order number 1..n to the cells of a chain path.</summary>
    public OrderedDictionary<int, Postion> n_screenPos = new();

    /// <summary>The skill of the unit whose attack range is on display; the HP-bar preview aims it.</summary>
    public Magie mage = new();

    /// <summary>The unit whose attack range is on display.</summary>
    public SceneObject? Main;

    public bool GameActiveControl1 { get => GameActiveControl; set => GameActiveControl = value; }
    public OrderedDictionary<string, RoundStatus> PlayerList1 { get => PlayerList; set => PlayerList = value; }
    public OrderedDictionary<string, RoundStatus> EnemyList1 { get => EnemyList; set => EnemyList = value; }
    public RoundStatus MasterRoundCountrol1 { get => MasterRoundCountrol; set => MasterRoundCountrol = value; }
    public int ActiveControlPoint1 { get => ActiveControlPoint; set => ActiveControlPoint = value; }
    public string? ATKName1 { get => ATKName; set => ATKName = value; }
    public string? ATKSkill1 { get => ATKSkill; set => ATKSkill = value; }
    public string TriggerName { get => triggerName; set => triggerName = value; }
    public bool FriendFinsh1 { get => FriendFinsh; set => FriendFinsh = value; }
    public bool TouchFlag1 { get => TouchFlag; set => TouchFlag = value; }
    public OrderedDictionary<int, Postion> N_screenPos { get => n_screenPos; set => n_screenPos = value; }
    public List<ContinuingImpact> RoundActiveSkill1 { get => RoundActiveSkill; set => RoundActiveSkill = value; }
    public List<ContinuingImpact> RoundBuffActiveSkill1 { get => RoundBuffActiveSkill; set => RoundBuffActiveSkill = value; }
    public int NowActive { get => nowActive; set => nowActive = value; }
    public bool AutoActive1 { get => AutoActive; set => AutoActive = value; }
    public bool FriendAutoActive1 { get => FriendAutoActive; set => FriendAutoActive = value; }
    public bool EnemyFlag1 { get => EnemyFlag; set => EnemyFlag = value; }
    public bool FriendlyActiveControl1 { get => FriendlyActiveControl; set => FriendlyActiveControl = value; }

    protected override void Awake()
    {
        MasterRoundCountrol.roundcount = 1;
        mapControl = ComponentFinder<MapControl>.current;
        StartRoutine(AwakeShowMessage());
    }

    private float CurrentRound => MasterRoundCountrol.roundcount;

    private MapControl? Map => mapControl != null ? mapControl : mapControl = ComponentFinder<MapControl>.current;

    /// <summary>Puts the live tables, records and lists themselves into the save; it is written at once.</summary>
    public SaveData saveroundcontrol(SaveData savedata)
    {
        var r = savedata.Roundcontrol;
        r.PlayerList1 = PlayerList;
        r.EnemyList1 = EnemyList;
        r.MasterRoundCountrol1 = MasterRoundCountrol;
        r.ActiveControlPoint1 = ActiveControlPoint;
        r.ATKName1 = ATKName;
        r.ATKSkill1 = ATKSkill;
        r.RoundActiveSkill1 = RoundActiveSkill;
        r.RoundBuffActiveSkill1 = RoundBuffActiveSkill;
        r.NowActive = nowActive;
        r.AutoActive1 = AutoActive;
        r.FriendAutoActive1 = FriendAutoActive;
        r.EnemyFlag1 = EnemyFlag;
        r.PlayerFlag1 = PlayerFlag;
        r.FriendlyActiveControl1 = FriendlyActiveControl;
        return savedata;
    }

    /// <summary>Takes over the objects read from the file as they are.</summary>
    public void loadroundcontrol(SaveData savedata)
    {
        var r = savedata.Roundcontrol;
        PlayerList = r.PlayerList1;
        EnemyList = r.EnemyList1;
        MasterRoundCountrol = r.MasterRoundCountrol1;
        ActiveControlPoint = r.ActiveControlPoint1;
        ATKName = r.ATKName1;
        ATKSkill = r.ATKSkill1;
        RoundActiveSkill = r.RoundActiveSkill1;
        RoundBuffActiveSkill = r.RoundBuffActiveSkill1;
        nowActive = r.NowActive;
        AutoActive = r.AutoActive1;
        FriendAutoActive = r.FriendAutoActive1;
        EnemyFlag = r.EnemyFlag1;
        PlayerFlag = r.PlayerFlag1;
        FriendlyActiveControl = r.FriendlyActiveControl1;
        // Battles are saved only as a player phase starts, so the restored one stands in it.
        _playerPhaseRound = MasterRoundCountrol.roundcount;
    }

    /// <summary>The named unit is marked dead in its side's table; false for an object of neither side.</summary>
    public bool checkliveordie(string name)
    {
        var unit = SceneObject.Find(name);
        if (unit == null) return false;
        if (unit.CompareTag("Player")) return Entry(PlayerList, name).LiveOrDie;
        if (unit.CompareTag("Enemy")) return Entry(EnemyList, name).LiveOrDie;
        return false;
    }

    /// <summary>The named unit may still act this round; true for any tag but "Player" and "Enemy".</summary>
    public bool CheckRoundCanMove(string name, string tag) => tag switch
    {
        "Player" => Entry(PlayerList, name).roundStatus,
        "Enemy" => Entry(EnemyList, name).roundStatus,
        _ => true,
    };

    private static RoundStatus Entry(OrderedDictionary<string, RoundStatus> side, string name) =>
        side.TryGetValue(name, out var status) ? status : throw new KeyNotFoundException("回合表中沒有單位：" + name);
}
