/*
 * Carries the stage's scripted events as passive records that the other MapControl methods filter
 * and act on. A round, or a trigger name with a button index, selects records from the stage's
 * lists, and for units and field objects the record's flag then picks the operation. Dialogue
 * entries, conditions and item grants are matched in the same way but have no such dispatch. The
 * properties wrap the public fields without checks or copies, so a write through either spelling
 * is seen through the other, and a list handed out is the record's own.
 */
using Engine;
using PropertyData;

/// <summary>The stage records of the battle-map controller: plain data, also stored in saves.</summary>
public partial class MapControl : Behaviour
{
    /// <summary>A unit of a stage, of the party and of saves.</summary>
    [Serializable]
    public class MapRoleControl
    {
        /// <summary>
        /// ActiveCreatRole passes this to Spawn as the template of the entering unit; leaving and
        /// changing events find their unit by RoleData's name instead.
        /// </summary>
        public string? prefabname;
        /// <summary>
        /// Selects the event: 1 enters, 2 leaves, 3 changes. Both dispatchers ignore any other
        /// value after logging it.
        /// </summary>
        public int Flag;
        /// <summary>
        /// Name of the trigger. TakeTalks overwrites it with the dialogue's name, while
        /// RoleListCheck compares it with a field object's name and removes the records it has run.
        /// </summary>
        public string? ActviePrefab;
        /// <summary>
        /// Compared with the button index in TalkActive. ShowDialogue passes 0, so a record with 1
        /// does not fire when the dialogue opens; RoleListCheck does not look at it.
        /// </summary>
        public int Activebuttonint;
        /// <summary>
        /// Its meaning follows Flag: an entering unit takes these as its own values, but ChangeRole
        /// adds them to the unit's, so Defense1 of -5 turns 20 into 15. Name1 finds the unit to
        /// remove or change, and a non-empty ActiveSkill1 replaces the unit's skills rather than
        /// extending them.
        /// </summary>
        public PropertyBasic RoleData = new();
        /// <summary>
        /// RoleInRoundCheck needs an exact match with the current round and leaves the record in
        /// its list. Events set off by a dialogue or field object only log this value.
        /// </summary>
        public int Round;
        /// <summary>
        /// For a change event, a zero in x or y means no move: (0, 5) leaves the unit where it
        /// stands, and (3, 5) moves it there with z set to 0.
        /// </summary>
        public Vector3 Postion;
        /// <summary>
        /// Nine slots, all null at first, so readers must expect empty entries. The setter accepts
        /// an array of any length.
        /// </summary>
        public BuffPostion?[] buffpiclist = new BuffPostion?[9];
        public bool Specialbool;
        public int SpecialCheck;
        public string? SpecialActive;
        public string? Specialprefab;
        public string? SpecialImagID1;
        public string? SpecialAttackImageID;
        public string? SpecialFullImageID;
        public int ImagePostion;
        public int ChangeCode;
        public bool checkroundbuff;
        public bool buffflag;
        public string? ItemCall;
        public int fraction;

        public string? Prefabname { get => prefabname; set => prefabname = value; }
        public int Flag1 { get => Flag; set => Flag = value; }
        public string? ActviePrefab1 { get => ActviePrefab; set => ActviePrefab = value; }
        public int Activebuttonint1 { get => Activebuttonint; set => Activebuttonint = value; }
        public PropertyBasic RoleData1 { get => RoleData; set => RoleData = value; }
        public int Round1 { get => Round; set => Round = value; }
        public Vector3 Postion1 { get => Postion; set => Postion = value; }
        public BuffPostion?[] Buffpiclist { get => buffpiclist; set => buffpiclist = value; }
        public bool Specialbool1 { get => Specialbool; set => Specialbool = value; }
        public int SpecialCheck1 { get => SpecialCheck; set => SpecialCheck = value; }
        public string? SpecialActive1 { get => SpecialActive; set => SpecialActive = value; }
        public string? Specialprefab1 { get => Specialprefab; set => Specialprefab = value; }
        public string? SpecialImagID11 { get => SpecialImagID1; set => SpecialImagID1 = value; }
        public string? SpecialAttackImageID1 { get => SpecialAttackImageID; set => SpecialAttackImageID = value; }
        public string? SpecialFullImageID1 { get => SpecialFullImageID; set => SpecialFullImageID = value; }
    }

    /// <summary>One field object of a stage.</summary>
    [Serializable]
    public class MapItemControl
    {
        public string? ActviePrefab;
        public int Activebuttonint;
        public int Round;
        /// <summary>
        /// 1 creates, 2 deletes by name, 4 creates and also hands over the touch settings;
        /// SceneActive does nothing for other values, 3 included.
        /// </summary>
        public int Flag;
        /// <summary>
        /// Random placement replaces x and y when a free cell is left, for example (2, 3) by a
        /// drawn (6, 1). InstantiateScene still sets the record's z as the local z after parenting.
        /// </summary>
        public float x;
        public float y;
        public float z;
        /// <summary>
        /// This and the touch settings below reach the object's SceneTouch only when Flag is 4 and
        /// the template has that component. InstantiateScene copies them before calling
        /// SceneSkillChose and ActiveParOver, so a new setting belongs ahead of those calls.
        /// </summary>
        public int SceneClass1;
        public int SceneTouchClass;
        public int SceneTouchStyle;
        public int SceneActiveStyle;
        public int ActiveTarget;
        public int ActiveTargetStatus;
        public PropertyBasic? TouchData;
        public string? TouchName;
        public List<int> ActiveRound = new();
        public int Times;
        public List<string?> SkillName = new();
        public bool StandOrNot;
        /// <summary>
        /// InstantiateScene throws when no template loads under this name; null is looked up as an
        /// empty name.
        /// </summary>
        public string? prefabname;
        /// <summary>
        /// Becomes the created object's name, by which DeletScene and the flag 4 step of
        /// SceneActive find it again, so the creating and deleting records must agree on it.
        /// </summary>
        public string? name;
        public bool control;

        public string? ActviePrefab1 { get => ActviePrefab; set => ActviePrefab = value; }
        public int Activebuttonint1 { get => Activebuttonint; set => Activebuttonint = value; }
        public int Round1 { get => Round; set => Round = value; }
        public int Flag1 { get => Flag; set => Flag = value; }
        public float X { get => x; set => x = value; }
        public float Y { get => y; set => y = value; }
        public float Z { get => z; set => z = value; }
        public int SceneClass11 { get => SceneClass1; set => SceneClass1 = value; }
        public int SceneTouchClass1 { get => SceneTouchClass; set => SceneTouchClass = value; }
        public int SceneTouchStyle1 { get => SceneTouchStyle; set => SceneTouchStyle = value; }
        public int SceneActiveStyle1 { get => SceneActiveStyle; set => SceneActiveStyle = value; }
        public int ActiveTarget1 { get => ActiveTarget; set => ActiveTarget = value; }
        public int ActiveTargetStatus1 { get => ActiveTargetStatus; set => ActiveTargetStatus = value; }
        public PropertyBasic? TouchData1 { get => TouchData; set => TouchData = value; }
        public string? TouchName1 { get => TouchName; set => TouchName = value; }
        public List<int> ActiveRound1 { get => ActiveRound; set => ActiveRound = value; }
        public int Times1 { get => Times; set => Times = value; }
        public List<string?> SkillName1 { get => SkillName; set => SkillName = value; }
        public bool StandOrNot1 { get => StandOrNot; set => StandOrNot = value; }
        public string? Prefabname { get => prefabname; set => prefabname = value; }
        public string? Name { get => name; set => name = value; }
        public bool Control { get => control; set => control = value; }
    }

    /// <summary>A weather change by round.</summary>
    [Serializable]
    public class WeatherControl
    {
        /// <summary>
        /// TalkActive takes just the first weather record matching the dialogue and button, so a
        /// second one for the same pair has no effect there.
        /// </summary>
        public string? ActviePrefab;
        public int Activebuttonint;
        public int Round;
        public int Count;
        public int dayandnight;

        public string? ActviePrefab1 { get => ActviePrefab; set => ActviePrefab = value; }
        public int Activebuttonint1 { get => Activebuttonint; set => Activebuttonint = value; }
        public int Round1 { get => Round; set => Round = value; }
        public int Count1 { get => Count; set => Count = value; }
        public int Dayandnight { get => dayandnight; set => dayandnight = value; }
    }

    /// <summary>A battle dialogue: 3 on victory, 4 on defeat, otherwise shown by round.</summary>
    [Serializable]
    public class DialogueControl
    {
        /// <summary>
        /// The endings take the first entry of category 3 or 4. CheckDialogue ignores the category,
        /// so such an entry also opens if its round is asked for.
        /// </summary>
        public int cat;
        /// <summary>
        /// Names the view to create, and DialogueOpen recognises an open dialogue by comparing this
        /// with the view's name.
        /// </summary>
        public string? name;
        public int round;
        public string? Active;

        public int Cat { get => cat; set => cat = value; }
        public string? Name { get => name; set => name = value; }
        public int Round { get => round; set => round = value; }
    }

    /// <summary>One victory or defeat condition.</summary>
    [Serializable]
    public class MapWinOrLoseControl
    {
        /// <summary>
        /// Key of the condition's text: TakeTalks looks it up in "Info_data" and stores the result
        /// in content.
        /// </summary>
        public string? ID;
        /// <summary>
        /// All conditions matching one dialogue and button come into force together and replace the
        /// previous list, so a condition that should continue must be repeated among them.
        /// </summary>
        public string? ActviePrefab;
        public int Activebuttonint;
        public int flag;
        public List<string?> RoleName = new();
        public int Round;
        public List<Vector3> WinPlace = new();
        public string? content;
        public string? MapName;

        public string? ID1 { get => ID; set => ID = value; }
        public string? ActviePrefab1 { get => ActviePrefab; set => ActviePrefab = value; }
        public int Activebuttonint1 { get => Activebuttonint; set => Activebuttonint = value; }
        public int Flag { get => flag; set => flag = value; }
        public List<string?> RoleName1 { get => RoleName; set => RoleName = value; }
        public int Round1 { get => Round; set => Round = value; }
        public List<Vector3> WinPlace1 { get => WinPlace; set => WinPlace = value; }
        public string? Content { get => content; set => content = value; }
        public string? MapName1 { get => MapName; set => MapName = value; }
    }

    /// <summary>A camera record of stage events; only the save's camera lists hold it.</summary>
    [Serializable]
    public class MapCameraControl
    {
        public string? ActviePrefab;
        public int Activebuttonint;
        public SceneObject? Object;
        public string? ObjectST;
        public int Round;
        public int Sort;
        public Vector3 Postion;

        public string? ActviePrefab1 { get => ActviePrefab; set => ActviePrefab = value; }
        public int Activebuttonint1 { get => Activebuttonint; set => Activebuttonint = value; }
        public SceneObject? Object1 { get => Object; set => Object = value; }
        public string? ObjectST1 { get => ObjectST; set => ObjectST = value; }
        public int Round1 { get => Round; set => Round = value; }
        public int Sort1 { get => Sort; set => Sort = value; }
        public Vector3 Postion1 { get => Postion; set => Postion = value; }
    }

    /// <summary>An item grant of a field object or a dialogue.</summary>
    [Serializable]
#pragma warning disable CS8981 // the name is part of the save format
    public class easyitem
#pragma warning restore CS8981
    {
        /// <summary>
        /// The source of the grant, not the item: a field object's name in SceneCheckItemList, a
        /// dialogue's name in TalkActive.
        /// </summary>
        public string? ID;
        /// <summary>
        /// For a dialogue grant this is the button index, not a quantity: 0 fires on opening, 2
        /// does not. A grant gives one item per firing, and SceneCheckItemList ignores this number.
        /// </summary>
        public int count;
        /// <summary>
        /// The item id passed to SceneGetItem; both callers assume it is not null.
        /// </summary>
        public string? data;

        public string? ID1 { get => ID; set => ID = value; }
        public int Count { get => count; set => count = value; }
        public string? Data { get => data; set => data = value; }
    }

    [Serializable]
    public class Languageusedata
    {
        public string? ID;
        public string? content;
    }

    /// <summary>A summons candidate: the unit whose equipped item calls the units, and its score. Never stored.</summary>
    public class ItemCreatRoleCheck
    {
        public SceneObject? player;
        public List<MapRoleControl> CreatRolelist = new();
        public string? itemID;
        public int point;

        public SceneObject? Player { get => player; set => player = value; }
        public List<MapRoleControl> CreatRolelist1 { get => CreatRolelist; set => CreatRolelist = value; }
        public string? ItemID { get => itemID; set => itemID = value; }
        public int Point { get => point; set => point = value; }
    }
}
