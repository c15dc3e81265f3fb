/*
 * Compares the stored fields of the saved types, read by reflection, with a table written out by
 * hand. Layouts supplies the rows, the theory runs once for each of them, and Name turns a runtime
 * type into the short spelling the table uses. No record is created or serialized here: the check
 * is about declarations, so it catches a renamed, moved, retyped or added field before a save file
 * is read. The enum behind Voucher.type has a test of its own, because the table shows its name
 * but not its size.
 */
using System.Reflection;
using Muro.Sorvenhallow;
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Records;

/// <summary>
/// The saved-file layout of every record: its full type name and its stored fields, in order,
/// by name and type. A change here breaks existing save files.
/// </summary>
public class StoredFieldsTests
{
    /// <summary>
    /// A row gives the type, its full name, and its fields as "name type" pairs joined by a comma
    /// and a space. That separator is also what the test splits on, so a type with two arguments is
    /// written without the space, as in OrderedDictionary&lt;string,Magie&gt;. Field types appear
    /// by short name, so a nested type is Race_Basic here although its full name has the outer
    /// class and a plus sign. The names are those of the fields, not of the properties around them:
    /// Strength, not Strength1. A new saved type needs a row of its own, since nothing searches for
    /// types that are missing.
    /// </summary>
    public static TheoryData<Type, string, string> Layouts => new()
    {
        { typeof(PropertyBasic), "PropertyData.PropertyBasic",
            "PrefabName string, Race string, Name string, Priority int, Strength int, STupdown int, Health int, HLupdown int, " +
            "Speed int, SPupdown int, Magic int, MGupdown int, Defense int, DFupdown int, Range int, RGupdown int, HP int, " +
            "MaxHP float, EXP float, Next_EXP float, Level int, SkillPoint int, PropertyPoint int, ImagID string, " +
            "AttackImageID string, FullImageID string, RoleSelect string, RoleOrder string, SkillTree string, AutoActiveFlag bool, " +
            "AutoStyle int, collaborationMain int, collaborationSecond int, postion Vector3, ActiveSkill OrderedDictionary<string,Magie>, " +
            "PassiveSkill List<PassiveSkill>, Weapon ItemData, Armor1 ItemData, Armor2 ItemData, Item1 ItemData, " +
            "RaceBasicInformation List<Race_Basic>, SetDataList List<SetSaveData>, Item2 ItemData, HPupdown int, MP int, " +
            "MPupdown int, MaxMP int, FriendSkill ColliderPoint, EnemySkill ColliderPoint, FriendSkillColl ColliderPoint, " +
            "EnemySkillColl ColliderPoint, touchcount List<Touchcount>, MainImageID string, MaterialnName string, ReadOnliy bool" },
        { typeof(PropertyBasic.Race_Basic), "PropertyData.PropertyBasic+Race_Basic",
            "ID string, Style int, Percent float, Damage float, Range float, Round float, Race List<string>, UpRound float, " +
            "UpRange float, UpDamage float, UpPercent float, MaxLV int, NowLV int" },
        { typeof(PropertyBasic.Touchcount), "PropertyData.PropertyBasic+Touchcount", "count int, Magnification float" },
        { typeof(Magie), "PropertyData.Magie",
            "MID string, MagieName string, space int, Attributes int, mainproperty int, magnificationDamage float, " +
            "secondproperty int, secondpropertyDamage float, BaseHurt int, ATKRange int, HurtRange int, SkillClass string, " +
            "FcontinuingimpactID string, EcontinuingimpactID string, Fcontinuingimpact List<ContinuingImpact>, " +
            "Econtinuingimpact List<ContinuingImpact>, ATKRangeStyle int, magiestyle int, MoveCheck bool, MovePlace List<string>, " +
            "Grenade_ATKRangeStyle int, Grenade_HurtRange1 int, Grenade_ATKRange1 int, PassiveSkill bool, FightbackCon bool, " +
            "FightbackYesOrNo bool, Occupation string, SkillLevel int, UpCount float, HurtRangeDamage int, CanUse List<string>, " +
            "RoundSkillFlag int, RoundSkillHurt int, buffclass int, ActiveRound int, Pic string, Time float, CasterID string, " +
            "Grenade_ID string, ID string, MP int, Cast int, receive int, Image string, InformationImage string, DamgeCount int, " +
            "DamgeFirstTimes float, DamgeTimes float, Lighting_ID string" },
        { typeof(PassiveSkill), "PropertyData.PassiveSkill",
            "ID string, Image string, Strength int, STpercent float, Health int, HLpercent float, Speed int, SPpercent float, " +
            "Magic int, MGpercent float, Defense int, DFpercent float, Range int, RGpercent float, MaxHP int, MaxHPpercent float, " +
            "RaceBasicInformation List<Race_Basic>, MoveCheck bool, MovePlace List<string>, Name string, Race string, Level int, " +
            "MaxLevel int, content string, STUpCount int, HLUpCount int, SPUpCount int, RGUpCount int, MGUpCount int, " +
            "DFUpCount int, HP int, HPpercent float, HPUpCount int, MaxHPUpCount int, UseOrNot int, space int, MP int, " +
            "MPUpCount int, MPpercent float, MaxMP int, MaxMPUpCount int, MaxMPpercent float" },
        { typeof(ContinuingImpact), "PropertyData.ContinuingImpact",
            "ID string, Attributes int, point int, flag int, AcitveRound int, Playername string, pic string, Image string, " +
            "space string, count int, HurtName string, skillname string, Class string, Damge int, Cast string, CastInt int, " +
            "mainproperty int, magnificationDamage float, secondproperty int, secondpropertyDamage float, ActivePlayer string, " +
            "name string, word string, Effect string, originaldata int" },
        { typeof(Move_Place), "PropertyData.Move_Place",
            "ID string, Target int, MoveCount int, MoveDirection int, ActiveTarget int, GearingTarget int" },
        { typeof(ColliderPoint), "PropertyData.ColliderPoint",
            "ID string, flag int, CollName string, CStrength int, CHealth int, CSpeed int, CMagic int, CDefense int, " +
            "CMaxHp int, CHP int, CMP int, CEXP int, CRange int, CSkillX float, CMagicX float, CHealX float, CSkillU int, " +
            "CMagicU int, CHealU int, RoundActive int, point int, UPPoint int, Pic string, Image string, Content string, " +
            "space string, count int" },
        { typeof(RoleSkill), "RoleSkill", "RoleName string, SkillID List<string>" },
        { typeof(ItemData), "ItemData",
            "ID string, BookPrefab string, Money int, NotSale bool, Reserved bool, Reviewed bool, Name string, Class string, " +
            "Race string, Strength int, STUpCount int, Health int, HLUpCount int, Speed int, SPUpCount int, Magic int, " +
            "MGUpCount int, Defense int, DFUpCount int, Range int, RGUpCount int, Image string, CanUse List<string>, " +
            "Initial_Skill List<string>, Middle_Skill List<string>, Higher_Skill List<string>, Best_Skill List<string>, " +
            "RaceBasicInformation List<Race_Basic>, OwnSkill string, ItemValue int, Type int, GetTime DateTime, " +
            "RoleName string, Level int, MaxLevel int, itemtype int, Useornot bool, HP int, HPUpCount int, MaxHP int, " +
            "MaxHPUpCount int, MP int, MPUpCount int, MaxMP int, MaxMPUpCount int" },
        { typeof(PlayersItem), "PlayersItem", "ID string, usename string, GetTime DateTime, ItemDetail ItemData" },
        { typeof(SetContent), "SetContent",
            "Count int, Target int, Strength int, STpercent float, Health int, HLpercent float, Speed int, SPpercent float, " +
            "Magic int, MGpercent float, Defense int, DFpercent float, Range int, Race_Basic List<string>, OwnSkill List<string>" },
        { typeof(SetSaveData), "SetSaveData", "Content SetContent, ItemData List<string>" },
        { typeof(SetData), "SetData", "ID string, ItemID List<string>, Name string, ContentList List<SetContent>" },
        { typeof(BuffPostion), "PropertyData.BuffPostion", "postion string, counter int, buff ContinuingImpact" },
        { typeof(RoundStatus), "RoundStatus",
            "roundStatus bool, roundcount float, LiveOrDie bool, hitStatus int, hitCheck bool, Postion Vector3" },
        { typeof(MapControl.MapRoleControl), "MapControl+MapRoleControl",
            "prefabname string, Flag int, ActviePrefab string, Activebuttonint int, RoleData PropertyBasic, Round int, " +
            "Postion Vector3, buffpiclist BuffPostion[], Specialbool bool, SpecialCheck int, SpecialActive string, " +
            "Specialprefab string, SpecialImagID1 string, SpecialAttackImageID string, SpecialFullImageID string, " +
            "ImagePostion int, ChangeCode int, checkroundbuff bool, buffflag bool, ItemCall string, fraction int" },
        { typeof(MapControl.MapItemControl), "MapControl+MapItemControl",
            "ActviePrefab string, Activebuttonint int, Round int, Flag int, x float, y float, z float, SceneClass1 int, " +
            "SceneTouchClass int, SceneTouchStyle int, SceneActiveStyle int, ActiveTarget int, ActiveTargetStatus int, " +
            "TouchData PropertyBasic, TouchName string, ActiveRound List<int>, Times int, SkillName List<string>, " +
            "StandOrNot bool, prefabname string, name string, control bool" },
        { typeof(MapControl.WeatherControl), "MapControl+WeatherControl",
            "ActviePrefab string, Activebuttonint int, Round int, Count int, dayandnight int" },
        { typeof(MapControl.DialogueControl), "MapControl+DialogueControl", "cat int, name string, round int, Active string" },
        { typeof(MapControl.MapWinOrLoseControl), "MapControl+MapWinOrLoseControl",
            "ID string, ActviePrefab string, Activebuttonint int, flag int, RoleName List<string>, Round int, " +
            "WinPlace List<Vector3>, content string, MapName string" },
        { typeof(MapControl.MapCameraControl), "MapControl+MapCameraControl",
            "ActviePrefab string, Activebuttonint int, Object SceneObject, ObjectST string, Round int, Sort int, Postion Vector3" },
        { typeof(MapControl.easyitem), "MapControl+easyitem", "ID string, count int, data string" },
        { typeof(MapControl.Languageusedata), "MapControl+Languageusedata", "ID string, content string" },
        { typeof(MapChangeData.mapChangeDatad), "MapChangeData+mapChangeDatad",
            "CheckPoint bool, RoleDataList List<MapRoleControl>, EXP int, Money int, MapGetItem List<PlayersItem>, " +
            "MapOverGetItemList List<string>, RoundCount int, RoundBuffActiveSkill1 List<ContinuingImpact>, " +
            "RoundActiveSkill1 List<ContinuingImpact>, CampName string" },
        { typeof(GameOverCount), "GameOverCount", "Count int, MapName string, DontNeed bool, ActiveHelp bool" },
        { typeof(GetBonus), "GetBonus", "ChapterName string, AllRoleList List<RoleBonus>" },
        { typeof(GetBonus.RoleBonus), "GetBonus+RoleBonus", "ID string, BonusList List<Bonus>, Money int" },
        { typeof(GetBonus.Bonus), "GetBonus+Bonus", "ItemID string, percent float" },
        { typeof(PlayerMainData), "PlayerMainData",
            "appliedVoucher VoucherData, balanceSetting string, Money int, Map List<string>, SceneID string, SceneClass int, " +
            "AllItemList List<PlayersItem>, FinishBalance List<string>, RoleDataList List<MapRoleControl>, " +
            "TempOutRoleDataList List<MapRoleControl>, SkillList List<RoleSkill>, TeamList List<TeamData>, " +
            "SalvationCheck GameOverCount, Acount string, ServerTime DateTime, loginTime DateTime, Language string, BGM bool, " +
            "SFX bool, TextPoint List<string>, CampName string, RolefractionUse List<fractionUse>, WeaponList List<PlayersItem>, " +
            "ArmorList List<PlayersItem>, ShieldList List<PlayersItem>, ItemList List<PlayersItem>, BookList List<PlayersItem>, " +
            "SpellBookList List<PlayersItem>, GrocerList List<PlayersItem>, EventList List<PlayersItem>, newList List<ItemData>" },
        { typeof(PlayerMainData.fractionUse), "PlayerMainData+fractionUse", "name string, point int" },
        { typeof(SaveDataCS.TeamData), "SaveDataCS+TeamData", "RoleName List<TeamRoleData>, TeamID int, ActiveOrStandBy bool" },
        { typeof(SaveDataCS.TeamRoleData), "SaveDataCS+TeamRoleData", "RoleName string, space int" },
        { typeof(SaveData), "SaveData",
            "savetime DateTime, SceneName string, MainData PlayerMainData, roundcontrol RoundControlSaveClass, " +
            "mapcontrol MapControlSaveClass, mapchangedata mapChangeDatad, PlayerPointcontrol List<PlayerPointSaveClass>, " +
            "SceneList List<SceneSaveClass>, DragList List<DragSaveClass>, weaterdata weatherSaveClass, " +
            "StoneElseList List<StoneSaveClass>, saveclass int, menulist List<string>, WinSave MapWinOrLoseControl, " +
            "LoseSave MapWinOrLoseControl, dialogulist List<DialogueSaveClass>, itemalreadybuy List<string>, randomstate string" },
        { typeof(SaveData.RoundControlSaveClass), "SaveData+RoundControlSaveClass",
            "ActiveControlPoint int, ActiveStopCam int, PlayerList OrderedDictionary<string,RoundStatus>, " +
            "EnemyList OrderedDictionary<string,RoundStatus>, MasterRoundCountrol RoundStatus, ATKName string, " +
            "PlayerList2 string[], EnemyList2 string[], ATKSkill string, triggerName string, SceneTrigger string, " +
            "SceneTouchNow string, RoundActiveSkill List<ContinuingImpact>, RoundBuffActiveSkill List<ContinuingImpact>, " +
            "nowActive int, AutoActive bool, FriendAutoActive bool, EnemyFlag bool, PlayerFlag bool, AutoControl bool, " +
            "FriendlyActiveControl bool, AniActiveFlag bool, waitskillopenornot bool, WinOrLose int, CmoveFlag bool, " +
            "Target Vector3, mainCamera SceneObject, RoundDrama List<SceneObject>, EndDrama List<SceneObject>, j int, " +
            "flagData int, ATKFlagPoint int, waitdieAniTime float, RefpointTime float" },
        { typeof(SaveData.MapControlSaveClass), "SaveData+MapControlSaveClass",
            "Round int, mapDataPast string, itemDataPast string, skillDataPast string, RoleList List<MapRoleControl>, " +
            "SceneList List<MapItemControl>, WeatherListAll List<WeatherControl>, DialogueListAll List<DialogueControl>, " +
            "WinActive MapWinOrLoseControl, LoseActive MapWinOrLoseControl, CarmeraList List<MapCameraControl>, " +
            "FrontCheck bool, FrontNext bool, FrontRoleLost List<string>, TlakUseRoleList List<MapRoleControl>, " +
            "TlakSceneList List<MapItemControl>, TlakWeatherListAll List<WeatherControl>, " +
            "TlakWinActive List<MapWinOrLoseControl>, TlakLoseActive List<MapWinOrLoseControl>, " +
            "TlakCarmeraList List<MapCameraControl>, TalkGetItemList List<easyitem>, SceneUseRoleList List<MapRoleControl>, " +
            "SceneitemList List<easyitem>, WinActiveList List<MapWinOrLoseControl>, LoseActiveList List<MapWinOrLoseControl>, " +
            "WeaponList List<ItemData>, ArmorList List<ItemData>, ItemList List<ItemData>, MapGetItem List<PlayersItem>, " +
            "WinData List<MapWinOrLoseControl>, SkillList List<Magie>, PassiveSkillList List<PassiveSkill>, " +
            "ContinuingImpactList List<ContinuingImpact>, languages string, chapter string, CampName string, " +
            "maincamera SceneObject, Panel_Dialogue SceneObject, Panel_Skip SceneObject, CameraUse SceneObject, " +
            "PlayerList SceneObject[], EnemyList SceneObject[], SceneObjList SceneObject[], endDrama List<SceneObject>, " +
            "languagedata List<Languageusedata>, ColliderPointList List<ColliderPoint>" },
        { typeof(SaveData.PlayerPointSaveClass), "SaveData+PlayerPointSaveClass",
            "Data PropertyBasic, HurtList string[], Ox float, Attacker string, Damage int, SkillClass string, mage Magie, " +
            "AutoCount int, SceneDamage int, SceneSkillClass string, Hurt int, AfterHp float, BeforeHp int, times int, " +
            "strong float, moveRage float, buffpiclist BuffPostion[], AniActive bool, checkroundbuff bool, buffflag bool, " +
            "waitskillanipoint float, iconname string, Fcontinuingimpact List<ContinuingImpact>, " +
            "Econtinuingimpact List<ContinuingImpact>, BeforeMP int, NowMP int, RoundSkillFlag int, RoundSkillHurt int, " +
            "Magnification float, AcitveRound int, ATKStatus int" },
        { typeof(SaveData.SceneSaveClass), "SaveData+SceneSaveClass",
            "collidercontrol bool, control bool, name string, prefab string, Flag int, SceneClass int, postion Vector3, " +
            "SceneTouchClass int, SceneTouchStyle int, SceneActiveStyle int, ActiveTarget int, TouchData PropertyBasic, " +
            "TouchName string, ActiveRound List<int>, ActiveTargetStatus int, Times int, StandOrNot bool, SkillName List<string>" },
        { typeof(SaveData.DragSaveClass), "SaveData+DragSaveClass",
            "name string, SkillList List<string>, LastName List<string>, SkillButton List<string>" },
        { typeof(SaveData.StoneSaveClass), "SaveData+StoneSaveClass", "name string, X int, Y int" },
        { typeof(SaveData.weatherSaveClass), "SaveData+weatherSaveClass", "Round int, Count int, dayandnight int" },
        { typeof(SaveData.DialogueSaveClass), "SaveData+DialogueSaveClass", "dialoguename string, checkpoint bool" },
        { typeof(Voucher), "Muro.Sorvenhallow.Voucher", "type VoucherType, note string" },
        { typeof(VoucherPack), "Muro.Sorvenhallow.VoucherPack", "id string, vouchers List<Voucher>" },
        { typeof(VoucherData), "Muro.Sorvenhallow.VoucherData", "packs List<VoucherPack>" },
    };

    /// <summary>
    /// xUnit reads the rows from the static property and reports each as a separate case, so one
    /// changed record does not hide another. Using nameof lets the compiler notice when the
    /// property is renamed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Stored_fields_keep_their_names_types_and_order(Type type, string fullName, string fields)
    {
        // FullName covers the namespace and the outer classes, for example
        // PropertyData.PropertyBasic+Race_Basic. Types in the global namespace, such as RoleSkill,
        // have no prefix, so moving one into a namespace fails here even if its fields stay the
        // same. Moving a nested class out of its outer class fails in the same way.
        Assert.Equal(fullName, type.FullName);
        // The attribute is not inherited, so a derived record has to carry it itself. The message
        // names the type, because a bare Assert.True would report just that the value was false.
        Assert.True(type.IsDefined(typeof(SerializableAttribute)), type.Name + " must be serializable");
        // Instance leaves out static fields and constants, and DeclaredOnly leaves out fields of a
        // base class. Public and non-public fields both count, as do the hidden backing fields of
        // auto-properties, so adding an auto-property to a record changes this list. Fields marked
        // NonSerialized are dropped, which is how a record can hold values in memory without a
        // change to its row. The order is the one GetFields returns, so the check depends on that
        // following the declarations. The query is lazy and runs inside the comparison below.
        var stored = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)))
            .Select(f => f.Name + " " + Name(f.FieldType));
        // Both sequences are compared by position and length. For StoneSaveClass the text splits
        // into "name string", "X int" and "Y int"; swapping X and Y, renaming one, making it a
        // float or adding a fourth field would each fail. When a layout is changed on purpose, its
        // row has to change with it, at the same position as the field.
        Assert.Equal(fields.Split(", "), stored);
    }

    /// <summary>
    /// The row for Voucher says just "type VoucherType", which would read the same if the enum were
    /// based on byte or long. This test pins the underlying type, so a change of size cannot slip
    /// past the table. The numbers given to the members are not part of the check.
    /// </summary>
    [Fact]
    public void Voucher_type_is_stored_as_its_32_bit_value() =>
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(VoucherType)));

    /// <summary>
    /// Builds the spelling used in the table and calls itself for the inner types of nullables,
    /// arrays and generics. For List&lt;ContinuingImpact&gt; it takes List from the outer type and
    /// asks again for the argument. The order of the tests matters, because a nullable value type
    /// is generic too. A change to the format here has to be matched in the rows.
    /// </summary>
    private static string Name(Type t)
    {
        // GetUnderlyingType returns null unless the type is a nullable value type, so other types
        // go on to the next test. Placed after the generic branch, int? would come out as
        // Nullable<int> instead of int?. A nullable reference such as string? is the same runtime
        // type as string, so the question mark does not show for it.
        if (Nullable.GetUnderlyingType(t) is { } inner) return Name(inner) + "?";
        // The element type is spelled by the same rules, so string[] comes out in lower case where
        // the runtime name would be String[]. BuffPostion[] passes through with its own name. An
        // array is not itself a generic type, so an array of lists also has to be taken apart here
        // first.
        if (t.IsArray) return Name(t.GetElementType()!) + "[]";
        // The runtime name of a generic type ends in a backtick and the number of its arguments,
        // for example OrderedDictionary`2. The name is cut at the backtick and the arguments are
        // added, giving OrderedDictionary<string,RoundStatus>. They are joined by a comma without
        // a space, since a space would make the split in the test break one field into two.
        if (t.IsGenericType)
            return t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(",", t.GetGenericArguments().Select(Name)) + ">";
        // The runtime calls these four String, Int32, Single and Boolean, and the table uses the
        // C# keywords instead. Other types keep their runtime name, such as DateTime or Vector3; a
        // long field would therefore appear as Int64 unless a case is added. Enums come out by
        // their type name, not as a number type.
        return t switch
        {
            _ when t == typeof(string) => "string",
            _ when t == typeof(int) => "int",
            _ when t == typeof(float) => "float",
            _ when t == typeof(bool) => "bool",
            _ => t.Name,
        };
    }
}
