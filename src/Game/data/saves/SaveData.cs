/*
 * Holds the data of one save slot as plain records: the root object carries the time, scene name
 * and player progress, and nested records carry the parts of a battle snapshot. Nothing here
 * computes or checks anything; other code fills the records through the properties and reads them
 * back the same way. The private fields are the stored form, while the properties are just the way
 * in, so a renamed or moved field changes the file layout and a renamed property does not. Getters
 * and setters pass object references straight through, so a list put in here stays shared with
 * whoever supplied it.
 */
using Engine;
using PropertyData;

/// <summary>
/// One save slot's content: when and where it was made, the player's progress and the snapshot of
/// a running battle with where its random source stood. Stored by field name in declaration order, the unused fields too: the files
/// carry them. A progress save leaves every snapshot part at its constructor default.
/// </summary>
[Serializable]
public class SaveData
{
    /// <summary>
    /// A plain value, so a slot whose time was never set holds DateTime.MinValue, 1 January of year
    /// 1, and not null. Test for that value when an unset time matters.
    /// </summary>
    private DateTime savetime;
    private string? SceneName;
    private PlayerMainData MainData = new();
    /// <summary>
    /// The snapshot parts from here on start as blank objects and lists, not null. That lets code
    /// fill or read a part without creating it first, and it means a blank part is still present in
    /// a progress save.
    /// </summary>
    private RoundControlSaveClass roundcontrol = new();
    private MapControlSaveClass mapcontrol = new();
    private MapChangeData.mapChangeDatad mapchangedata = new();
    /// <summary>
    /// One record per unit, held by the type with the battle fields below. The list starts empty,
    /// so a slot without a battle has a count of 0 and a loop over it does nothing.
    /// </summary>
    private List<PlayerPointSaveClass> PlayerPointcontrol = new();
    private List<SceneSaveClass> SceneList = new();
    private List<DragSaveClass> DragList = new();
    /// <summary>
    /// The spelling is the stored name. Correcting it would make the field differ from the name
    /// that existing files carry; the property can be spelled differently without that effect.
    /// </summary>
    private weatherSaveClass weaterdata = new();
    private List<StoneSaveClass> StoneElseList = new();
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
    /// <summary>
    /// No property exposes this group, so a newly built slot stores 0 for the number and null for
    /// the references. Removing or moving a field here would still alter the stored sequence, which
    /// is why they stay among the live ones.
    /// </summary>
    private int saveclass;
    private List<string?>? menulist;
    /// <summary>
    /// Null here, unlike the win and lose records inside the map controller's state, which start as
    /// blank objects.
    /// </summary>
    private MapControl.MapWinOrLoseControl? WinSave;
    private MapControl.MapWinOrLoseControl? LoseSave;
    private List<DialogueSaveClass>? dialogulist;
    private List<string?>? itemalreadybuy;
#pragma warning restore CS0169, CS0649
    /// <summary>
    /// Comes last in the declaration order, after the unused group, so its place in the stored
    /// sequence is the end. A field inserted above it would shift it.
    /// </summary>
    private string? randomstate;

    /// <summary>
    /// The properties need names other than their fields because a C# class cannot have two members
    /// with the same name; hence the trailing 1 or the changed first letter.
    /// </summary>
    public DateTime Savetime { get => savetime; set => savetime = value; }
    public string? SceneName1 { get => SceneName; set => SceneName = value; }
    public PlayerMainData MainData1 { get => MainData; set => MainData = value; }
    public RoundControlSaveClass Roundcontrol { get => roundcontrol; set => roundcontrol = value; }
    public MapControlSaveClass MapcontrolData { get => mapcontrol; set => mapcontrol = value; }
    public MapChangeData.mapChangeDatad Mapchangedata { get => mapchangedata; set => mapchangedata = value; }
    public List<PlayerPointSaveClass> PlayerPointcontrol1 { get => PlayerPointcontrol; set => PlayerPointcontrol = value; }
    /// <summary>
    /// The element type is the field-object record below. The map controller's state has a property
    /// with the same name but a list of a different type, so the two cannot be exchanged.
    /// </summary>
    public List<SceneSaveClass> SceneList1 { get => SceneList; set => SceneList = value; }
    public List<DragSaveClass> DragList1 { get => DragList; set => DragList = value; }
    public weatherSaveClass Weaterdata { get => weaterdata; set => weaterdata = value; }
    public List<StoneSaveClass> StoneElseList1 { get => StoneElseList; set => StoneElseList = value; }

    /// <summary>Where the battle's random source stood when the battle was saved (64 hex digits); none in a progress save.</summary>
    public string? Randomstate { get => randomstate; set => randomstate = value; }

    /// <summary>The turn controller's state; only the fields it copies are ever set.</summary>
    [Serializable]
    public class RoundControlSaveClass
    {
        /// <summary>
        /// Starts at 0 by language default, whereas some fields further down start at 1 or true.
        /// Those initial values are what a progress save stores for this controller.
        /// </summary>
        private int ActiveControlPoint;
        private int ActiveStopCam;
        /// <summary>
        /// An ordered dictionary keeps the order in which keys were added as well as lookup by
        /// name. Replacing it with an ordinary dictionary would lose any guarantee about that
        /// order. Calling Add with a name already present throws.
        /// </summary>
        private OrderedDictionary<string, RoundStatus> PlayerList = new();
        private OrderedDictionary<string, RoundStatus> EnemyList = new();
        /// <summary>
        /// A single status object of the same type as the dictionary values above, created blank so
        /// that its members can be reached without a null test.
        /// </summary>
        private RoundStatus MasterRoundCountrol = new();
        private string? ATKName = "";
        /// <summary>
        /// Arrays of names, separate from the two dictionaries despite the similar field names.
        /// They start as null, not as empty arrays, so reading a length before they are set throws.
        /// </summary>
        private string?[]? PlayerList2;
        private string?[]? EnemyList2;
        private string? ATKSkill = "";
        private string? triggerName = "";
        private string? SceneTrigger = "";
        private string? SceneTouchNow = "";
        /// <summary>
        /// This list and the next have the same element type and start as separate objects. The
        /// compiler cannot tell them apart, so swapping them in a copy routine would go unnoticed.
        /// </summary>
        private List<ContinuingImpact> RoundActiveSkill = new();
        private List<ContinuingImpact> RoundBuffActiveSkill = new();
        /// <summary>
        /// Starts at 1, not 0, so a record that was created but never filled reports 1.
        /// </summary>
        private int nowActive = 1;
        private bool AutoActive;
        private bool FriendAutoActive;
        private bool EnemyFlag;
        /// <summary>
        /// The initial flags differ: this one starts true while EnemyFlag starts false. Dropping
        /// the initializer would turn the stored default into false.
        /// </summary>
        private bool PlayerFlag = true;
        private bool AutoControl;
        private bool FriendlyActiveControl = true;
        private bool AniActiveFlag;
        private bool waitskillopenornot = true;
        /// <summary>
        /// An int, not a bool, so it can hold more than two outcomes; it is 0 until set.
        /// </summary>
        private int WinOrLose;
        private bool CmoveFlag;
        private Vector3 Target;
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
        /// <summary>
        /// No property leads to the fields of this group, and they have no initializers. A fresh
        /// record therefore holds null for the objects and lists and 0 for the numbers.
        /// </summary>
        private SceneObject? mainCamera;
        private List<SceneObject>? RoundDrama;
        private List<SceneObject>? EndDrama;
        private int j;
        private int flagData;
        private int ATKFlagPoint;
        private float waitdieAniTime;
        private float RefpointTime;
#pragma warning restore CS0169, CS0649

        public int ActiveControlPoint1 { get => ActiveControlPoint; set => ActiveControlPoint = value; }
        public int ActiveStopCam1 { get => ActiveStopCam; set => ActiveStopCam = value; }
        /// <summary>
        /// Returns the stored dictionary itself. Adding or removing an entry through the result
        /// changes this record, and also the supplier's dictionary if the same object was assigned.
        /// </summary>
        public OrderedDictionary<string, RoundStatus> PlayerList1 { get => PlayerList; set => PlayerList = value; }
        public OrderedDictionary<string, RoundStatus> EnemyList1 { get => EnemyList; set => EnemyList = value; }
        public RoundStatus MasterRoundCountrol1 { get => MasterRoundCountrol; set => MasterRoundCountrol = value; }
        public string? ATKName1 { get => ATKName; set => ATKName = value; }
        /// <summary>
        /// The trailing 1 is appended to the field name PlayerList2, so this is the name array and
        /// not a twenty-first list. PlayerList1 is the dictionary.
        /// </summary>
        public string?[]? PlayerList21 { get => PlayerList2; set => PlayerList2 = value; }
        public string?[]? EnemyList21 { get => EnemyList2; set => EnemyList2 = value; }
        public string? ATKSkill1 { get => ATKSkill; set => ATKSkill = value; }
        public string? TriggerName { get => triggerName; set => triggerName = value; }
        public string? SceneTrigger1 { get => SceneTrigger; set => SceneTrigger = value; }
        public string? SceneTouchNow1 { get => SceneTouchNow; set => SceneTouchNow = value; }
        public List<ContinuingImpact> RoundActiveSkill1 { get => RoundActiveSkill; set => RoundActiveSkill = value; }
        public List<ContinuingImpact> RoundBuffActiveSkill1 { get => RoundBuffActiveSkill; set => RoundBuffActiveSkill = value; }
        public int NowActive { get => nowActive; set => nowActive = value; }
        public bool AutoActive1 { get => AutoActive; set => AutoActive = value; }
        public bool FriendAutoActive1 { get => FriendAutoActive; set => FriendAutoActive = value; }
        public bool EnemyFlag1 { get => EnemyFlag; set => EnemyFlag = value; }
        public bool PlayerFlag1 { get => PlayerFlag; set => PlayerFlag = value; }
        public bool AutoControl1 { get => AutoControl; set => AutoControl = value; }
        public bool FriendlyActiveControl1 { get => FriendlyActiveControl; set => FriendlyActiveControl = value; }
        public bool AniActiveFlag1 { get => AniActiveFlag; set => AniActiveFlag = value; }
        public bool Waitskillopenornot { get => waitskillopenornot; set => waitskillopenornot = value; }
        public int WinOrLose1 { get => WinOrLose; set => WinOrLose = value; }
        public bool CmoveFlag1 { get => CmoveFlag; set => CmoveFlag = value; }
        public Vector3 Target1 { get => Target; set => Target = value; }
    }

    /// <summary>The battle-map controller's stage state; only the fields it copies are ever set.</summary>
    [Serializable]
    public class MapControlSaveClass
    {
        /// <summary>
        /// Starts at 1, so an unfilled stage record stores 1 here, while the field with the same
        /// name in the weather record starts at 0.
        /// </summary>
        private int Round = 1;
        /// <summary>
        /// These three texts are null until set, unlike the lists that follow, which start empty; a
        /// reader has to allow for null here.
        /// </summary>
        private string? mapDataPast;
        private string? itemDataPast;
        private string? skillDataPast;
        /// <summary>
        /// Stage lists with no prefix. Several have counterparts below with a Tlak prefix and the
        /// same element type, so a copy routine must pair them by name; the compiler accepts a
        /// mix-up.
        /// </summary>
        private List<MapControl.MapRoleControl> RoleList = new();
        private List<MapControl.MapItemControl> SceneList = new();
        private List<MapControl.WeatherControl> WeatherListAll = new();
        private List<MapControl.DialogueControl> DialogueListAll = new();
        /// <summary>
        /// One object each for winning and losing, created blank. WinActiveList and LoseActiveList
        /// below are separate lists of the same type, and assigning one does not update the other.
        /// </summary>
        private MapControl.MapWinOrLoseControl WinActive = new();
        private MapControl.MapWinOrLoseControl LoseActive = new();
        private List<MapControl.MapCameraControl> CarmeraList = new();
        private bool FrontCheck;
        private bool FrontNext;
        private List<string?> FrontRoleLost = new();
        /// <summary>
        /// The spelling Tlak is part of the stored names. Most of this group uses it, but
        /// TalkGetItemList does not, so a search for one spelling misses the other.
        /// </summary>
        private List<MapControl.MapRoleControl> TlakUseRoleList = new();
        private List<MapControl.MapItemControl> TlakSceneList = new();
        private List<MapControl.WeatherControl> TlakWeatherListAll = new();
        /// <summary>
        /// A list, although the similarly named WinActive is a single object. Code that treats the
        /// two alike will not compile.
        /// </summary>
        private List<MapControl.MapWinOrLoseControl> TlakWinActive = new();
        private List<MapControl.MapWinOrLoseControl> TlakLoseActive = new();
        private List<MapControl.MapCameraControl> TlakCarmeraList = new();
        /// <summary>
        /// Holds easyitem entries, the same type as SceneitemList, whereas MapGetItem holds
        /// PlayersItem entries; the item lists of this record are not interchangeable.
        /// </summary>
        private List<MapControl.easyitem> TalkGetItemList = new();
        private List<MapControl.MapRoleControl> SceneUseRoleList = new();
        private List<MapControl.easyitem> SceneitemList = new();
        private List<MapControl.MapWinOrLoseControl> WinActiveList = new();
        private List<MapControl.MapWinOrLoseControl> LoseActiveList = new();
        /// <summary>
        /// Weapons, armour and items share the type ItemData but sit in three lists, so the kind is
        /// told by which list an entry is in. Putting one in the wrong list raises no error here.
        /// </summary>
        private List<ItemData> WeaponList = new();
        private List<ItemData> ArmorList = new();
        private List<ItemData> ItemList = new();
        private List<PlayersItem> MapGetItem = new();
        private List<MapControl.MapWinOrLoseControl> WinData = new();
        /// <summary>
        /// Holds Magie objects. The unit action record further down also has a SkillList, but that
        /// one holds names only.
        /// </summary>
        private List<Magie> SkillList = new();
        private List<PassiveSkill> PassiveSkillList = new();
        private List<ContinuingImpact> ContinuingImpactList = new();
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
        /// <summary>
        /// Like the other unused groups, these have no property and start as null. They still
        /// occupy their places in the stored order.
        /// </summary>
        private string? languages;
        private string? chapter;
        private string? CampName;
        private SceneObject? maincamera;
        private SceneObject? Panel_Dialogue;
        private SceneObject? Panel_Skip;
        private SceneObject? CameraUse;
        /// <summary>
        /// An array of scene objects here, while the turn controller's state uses the same field
        /// name for a dictionary of statuses. The names do not clash because they belong to
        /// different classes.
        /// </summary>
        private SceneObject[]? PlayerList;
        private SceneObject[]? EnemyList;
        private SceneObject[]? SceneObjList;
        private List<SceneObject>? endDrama;
        private List<MapControl.Languageusedata>? languagedata;
        private List<ColliderPoint>? ColliderPointList;
#pragma warning restore CS0169, CS0649

        /// <summary>
        /// Plain pass-through properties: a setter replaces the whole object and a getter returns
        /// the live one. To freeze a list at the moment of saving, the caller must make the copy
        /// before assigning it.
        /// </summary>
        public int Round1 { get => Round; set => Round = value; }
        public string? MapDataPast { get => mapDataPast; set => mapDataPast = value; }
        public string? ItemDataPast { get => itemDataPast; set => itemDataPast = value; }
        public string? SkillDataPast { get => skillDataPast; set => skillDataPast = value; }
        public List<MapControl.MapRoleControl> RoleList1 { get => RoleList; set => RoleList = value; }
        public List<MapControl.MapItemControl> SceneList1 { get => SceneList; set => SceneList = value; }
        public List<MapControl.WeatherControl> WeatherListAll1 { get => WeatherListAll; set => WeatherListAll = value; }
        public List<MapControl.DialogueControl> DialogueListAll1 { get => DialogueListAll; set => DialogueListAll = value; }
        public MapControl.MapWinOrLoseControl WinActive1 { get => WinActive; set => WinActive = value; }
        public MapControl.MapWinOrLoseControl LoseActive1 { get => LoseActive; set => LoseActive = value; }
        public List<MapControl.MapCameraControl> CarmeraList1 { get => CarmeraList; set => CarmeraList = value; }
        public bool FrontCheck1 { get => FrontCheck; set => FrontCheck = value; }
        public bool FrontNext1 { get => FrontNext; set => FrontNext = value; }
        public List<string?> FrontRoleLost1 { get => FrontRoleLost; set => FrontRoleLost = value; }
        public List<MapControl.MapRoleControl> TlakUseRoleList1 { get => TlakUseRoleList; set => TlakUseRoleList = value; }
        public List<MapControl.MapItemControl> TlakSceneList1 { get => TlakSceneList; set => TlakSceneList = value; }
        public List<MapControl.WeatherControl> TlakWeatherListAll1 { get => TlakWeatherListAll; set => TlakWeatherListAll = value; }
        public List<MapControl.MapWinOrLoseControl> TlakWinActive1 { get => TlakWinActive; set => TlakWinActive = value; }
        public List<MapControl.MapWinOrLoseControl> TlakLoseActive1 { get => TlakLoseActive; set => TlakLoseActive = value; }
        public List<MapControl.MapCameraControl> TlakCarmeraList1 { get => TlakCarmeraList; set => TlakCarmeraList = value; }
        public List<MapControl.easyitem> TalkGetItemList1 { get => TalkGetItemList; set => TalkGetItemList = value; }
        public List<MapControl.MapRoleControl> SceneUseRoleList1 { get => SceneUseRoleList; set => SceneUseRoleList = value; }
        public List<MapControl.easyitem> SceneitemList1 { get => SceneitemList; set => SceneitemList = value; }
        public List<MapControl.MapWinOrLoseControl> WinActiveList1 { get => WinActiveList; set => WinActiveList = value; }
        public List<MapControl.MapWinOrLoseControl> LoseActiveList1 { get => LoseActiveList; set => LoseActiveList = value; }
        public List<ItemData> WeaponList1 { get => WeaponList; set => WeaponList = value; }
        public List<ItemData> ArmorList1 { get => ArmorList; set => ArmorList = value; }
        public List<ItemData> ItemList1 { get => ItemList; set => ItemList = value; }
        public List<PlayersItem> MapGetItem1 { get => MapGetItem; set => MapGetItem = value; }
        public List<MapControl.MapWinOrLoseControl> WinData1 { get => WinData; set => WinData = value; }
        public List<Magie> SkillList1 { get => SkillList; set => SkillList = value; }
        public List<PassiveSkill> PassiveSkillList1 { get => PassiveSkillList; set => PassiveSkillList = value; }
        public List<ContinuingImpact> ContinuingImpactList1 { get => ContinuingImpactList; set => ContinuingImpactList = value; }
    }

    /// <summary>The battle state of one unit; its record's position is the unit's place on the board.</summary>
    [Serializable]
    public class PlayerPointSaveClass
    {
        /// <summary>
        /// Created blank, so Data1 can be read at once. The summary above places the unit by this
        /// record's position, so no separate coordinate field is needed for restoring it.
        /// </summary>
        private PropertyBasic Data = new();
        /// <summary>
        /// Null until set, so null and an empty array are two distinct states that a reader may
        /// meet.
        /// </summary>
        private string?[]? HurtList;
        private float Ox;
        private string? Attacker;
        private int Damage;
        private string? SkillClass;
        /// <summary>
        /// May be null, meaning that no such object is held; test before reading its members.
        /// </summary>
        private Magie? mage;
        private int AutoCount = 1;
        private int SceneDamage;
        private string? SceneSkillClass;
        private int Hurt;
        /// <summary>
        /// A float that starts at 1, while BeforeHp is an int that starts at 0. Copying this value
        /// into the int field needs a cast, which drops the fraction: 12.8 becomes 12.
        /// </summary>
        private float AfterHp = 1;
        private int BeforeHp;
        /// <summary>
        /// This and the next two lines have non-zero starting values: 7, 0.02 and 0.02. Without the
        /// initializers an unfilled record would hold 0 in all three.
        /// </summary>
        private int times = 7;
        private float strong = 0.02f;
        private float moveRage = 0.02f;
        /// <summary>
        /// Nine slots with indexes 0 to 8, each null at first, so a slot must be tested before use.
        /// Index 9 throws on this array. The property accepts an array of another length, so loops
        /// should use Length.
        /// </summary>
        private BuffPostion?[] buffpiclist = new BuffPostion?[9];
        private bool AniActive;
        private bool checkroundbuff;
        /// <summary>
        /// Starts true, unlike the two flags above it, so an unfilled record has this one set and
        /// those cleared.
        /// </summary>
        private bool buffflag = true;
        private float waitskillanipoint;
        private string? iconname;
        /// <summary>
        /// Two separate lists of one element type. Since they can be swapped without a compile
        /// error, a copy routine must match the first letter of the name on both sides.
        /// </summary>
        private List<ContinuingImpact> Fcontinuingimpact = new();
        private List<ContinuingImpact> Econtinuingimpact = new();
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
        /// <summary>
        /// A newly built record has 0 in these fields, and no property changes them. BeforeMP here
        /// is not paired with the live BeforeHp above.
        /// </summary>
        private int BeforeMP;
        private int NowMP;
        private int RoundSkillFlag;
        private int RoundSkillHurt;
        private float Magnification;
        private int AcitveRound;
        private int ATKStatus;
#pragma warning restore CS0169, CS0649

        public PropertyBasic Data1 { get => Data; set => Data = value; }
        public string?[]? HurtList1 { get => HurtList; set => HurtList = value; }
        public float Ox1 { get => Ox; set => Ox = value; }
        public string? Attacker1 { get => Attacker; set => Attacker = value; }
        public int Damage1 { get => Damage; set => Damage = value; }
        public string? SkillClass1 { get => SkillClass; set => SkillClass = value; }
        public Magie? Mage { get => mage; set => mage = value; }
        public int AutoCount1 { get => AutoCount; set => AutoCount = value; }
        public int SceneDamage1 { get => SceneDamage; set => SceneDamage = value; }
        public string? SceneSkillClass1 { get => SceneSkillClass; set => SceneSkillClass = value; }
        public int Hurt1 { get => Hurt; set => Hurt = value; }
        public float AfterHp1 { get => AfterHp; set => AfterHp = value; }
        public int BeforeHp1 { get => BeforeHp; set => BeforeHp = value; }
        public int Times { get => times; set => times = value; }
        public float Strong { get => strong; set => strong = value; }
        public float MoveRage { get => moveRage; set => moveRage = value; }
        /// <summary>
        /// Hands out the array itself, so writing to a slot of the result changes this record
        /// without going through the setter.
        /// </summary>
        public BuffPostion?[] Buffpiclist { get => buffpiclist; set => buffpiclist = value; }
        public bool AniActive1 { get => AniActive; set => AniActive = value; }
        public bool Checkroundbuff { get => checkroundbuff; set => checkroundbuff = value; }
        public bool Buffflag { get => buffflag; set => buffflag = value; }
        public float Waitskillanipoint { get => waitskillanipoint; set => waitskillanipoint = value; }
        public string? Iconname { get => iconname; set => iconname = value; }
        public List<ContinuingImpact> Fcontinuingimpact1 { get => Fcontinuingimpact; set => Fcontinuingimpact = value; }
        public List<ContinuingImpact> Econtinuingimpact1 { get => Econtinuingimpact; set => Econtinuingimpact = value; }
    }

    /// <summary>One field object still in play: its component's state and its stage record's names.</summary>
    [Serializable]
    public class SceneSaveClass
    {
        /// <summary>
        /// Separate from the control flag on the next line: setting one leaves the other as it was.
        /// </summary>
        private bool collidercontrol;
        private bool control;
        private string? name;
        private string? prefab;
        private int Flag;
        private int SceneClass;
        /// <summary>
        /// The spelling is the stored name, and the property repeats it with a capital, so a search
        /// for the correct word finds neither.
        /// </summary>
        private Vector3 postion;
        private int SceneTouchClass;
        private int SceneTouchStyle;
        private int SceneActiveStyle;
        private int ActiveTarget;
        /// <summary>
        /// Null unless a record was assigned, whereas the unit state above starts with a blank one.
        /// Read its members only after a null test.
        /// </summary>
        private PropertyBasic? TouchData;
        private string? TouchName;
        /// <summary>
        /// Starts as null, unlike SkillName below, which starts as an empty list. Looping over this
        /// one without a test throws when it was never set.
        /// </summary>
        private List<int>? ActiveRound;
        private int ActiveTargetStatus;
        private int Times;
        private bool StandOrNot;
        /// <summary>
        /// Holds several names despite the singular field name, and single entries may be null.
        /// </summary>
        private List<string?> SkillName = new();

        public bool Collidercontrol { get => collidercontrol; set => collidercontrol = value; }
        public bool Control { get => control; set => control = value; }
        public string? Name { get => name; set => name = value; }
        public string? Prefab { get => prefab; set => prefab = value; }
        public int Flag1 { get => Flag; set => Flag = value; }
        public int SceneClass1 { get => SceneClass; set => SceneClass = value; }
        public Vector3 Postion { get => postion; set => postion = value; }
        public int SceneTouchClass1 { get => SceneTouchClass; set => SceneTouchClass = value; }
        public int SceneTouchStyle1 { get => SceneTouchStyle; set => SceneTouchStyle = value; }
        public int SceneActiveStyle1 { get => SceneActiveStyle; set => SceneActiveStyle = value; }
        public int ActiveTarget1 { get => ActiveTarget; set => ActiveTarget = value; }
        public PropertyBasic? TouchData1 { get => TouchData; set => TouchData = value; }
        public string? TouchName1 { get => TouchName; set => TouchName = value; }
        public List<int>? ActiveRound1 { get => ActiveRound; set => ActiveRound = value; }
        public int ActiveTargetStatus1 { get => ActiveTargetStatus; set => ActiveTargetStatus = value; }
        public int Times1 { get => Times; set => Times = value; }
        public bool StandOrNot1 { get => StandOrNot; set => StandOrNot = value; }
        public List<string?> SkillName1 { get => SkillName; set => SkillName = value; }
    }

    /// <summary>One unit's action controller: its skill-button names.</summary>
    [Serializable]
    public class DragSaveClass
    {
        /// <summary>
        /// Names the unit this record belongs to. It may be null, and nothing here requires it to
        /// be unique among the records of a slot.
        /// </summary>
        private string? name;
        /// <summary>
        /// Names only, not skill objects, so restoring has to look up the objects by name. The list
        /// starts empty, and entries may be null.
        /// </summary>
        private List<string?> SkillList = new();
#pragma warning disable CS0169, CS0649 // stored in saved files; no rule reads them
        /// <summary>
        /// Both lists are null in a newly built record, as no property sets them. The live button
        /// names are in SkillList above.
        /// </summary>
        private List<string?>? LastName;
        private List<string?>? SkillButton;
#pragma warning restore CS0169, CS0649

        public string? Name { get => name; set => name = value; }
        public List<string?> SkillList1 { get => SkillList; set => SkillList = value; }
    }

    /// <summary>One stone: its template name and its local cell, cut toward zero.</summary>
    [Serializable]
    public class StoneSaveClass
    {
        private string? name;
        /// <summary>
        /// Whole numbers, so the fraction is gone once stored: cutting toward zero makes 2.7 into 2
        /// and -2.7 into -2. Values such as 0.4 and -0.4 both become 0, so nearby places on either
        /// side of zero share a cell.
        /// </summary>
        private int X;
        private int Y;

        public string? Name { get => name; set => name = value; }
        public int X1 { get => X; set => X = value; }
        public int Y1 { get => Y; set => Y = value; }
    }

    /// <summary>The weather in force: its kind and time of day.</summary>
    [Serializable]
#pragma warning disable CS8981 // the name is part of the save format
    public class weatherSaveClass
#pragma warning restore CS8981
    {
        /// <summary>
        /// Plain numbers without initializers, so a progress save stores 0 for the three of them.
        /// That 0 cannot be told apart from a 0 that was set on purpose.
        /// </summary>
        private int Round;
        private int Count;
        private int dayandnight;

        public int Round1 { get => Round; set => Round = value; }
        public int Count1 { get => Count; set => Count = value; }
        public int Dayandnight { get => dayandnight; set => dayandnight = value; }
    }

    /// <summary>
    /// Gives the unused dialogue list of the slot its element type. It has no properties, so other
    /// classes cannot fill it by ordinary means, yet removing it would leave that list field
    /// without a type.
    /// </summary>
    [Serializable]
    public class DialogueSaveClass
    {
#pragma warning disable CS0169, CS0649 // only the element type of an unused stored list
        /// <summary>
        /// The field names and their order describe a stored entry, so they follow the same rule as
        /// the live records: leave both as they are.
        /// </summary>
        private string? dialoguename;
        private bool checkpoint;
#pragma warning restore CS0169, CS0649
    }
}
