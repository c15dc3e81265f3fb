using System.Globalization;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// The battle set-up: when a battle scene starts, its battle-map controller builds the battle from
// the scene's weather entry, its stage file and the handed-over progress, once.
public partial class MapControl
{
    public const string STAGE_BROKEN_TEXT = "StageBroken", STAGE_WHERE_TEXT = "StageWhere", STAGE_MISSING_TEXT = "StageMissing",
        STAGE_NO_TEAM_TEXT = "StageNoTeam", STAGE_FAILED_TEXT = "StageFailed", STAGE_BACK_TEXT = "StageBack";
    private const string _ROUND_PANEL = "Panel_Base", _ROUND_TEXT = "Text_TurnValue_Base";

    /// <summary>The scene is built from its stage file when it starts; a developer board places its units itself.</summary>
    public bool setUpFromStage = true;

    /// <summary>The stage file the battle was built from; null before the set-up and when it stopped.</summary>
    public StageFile? stage { get; private set; }

    /// <summary>Why the set-up stopped (for a broken stage file: its file, line and element); null once the battle stands.</summary>
    public string? setupError { get; private set; }

    protected override void Awake()
    {
        saveDataCS = ComponentFinder<SaveDataCS>.Find().FirstOrDefault();
        if (saveDataCS != null) saveDataCS.MainData1.SceneClass1 = _BATTLE_SCENE;
    }

    // One range tile for every cell of the board: the pool then hands out tiles made at load, and
    // a unit's first lattice in a turn, the AI's above all, makes none (instancing a template is
    // the costliest part of laying one).
    private const int _RANGE_TILES = 6 * 8;

    protected override void Start()
    {
        if (ResourceLoader.Load<SceneObject>(UI_Range.TEMPLATE, must: false) != null) ResourcePool.Prepare(UI_Range.TEMPLATE, _RANGE_TILES);
        if (!setUpFromStage) return;
        try
        {
            SetUp(SceneSwitcher.current);
        }
        catch (Exception e)
        {
            Refuse(e);
        }
    }

    /// <summary>
    /// Builds the battle of <paramref name="scene"/>: weather lists, drop tables, the saved progress of
    /// a loaded battle, the stage file read and checked whole, the party of this battle, music and
    /// settlement values, the starting units, the stage's events, dialogues, conditions and weather,
    /// the random joiners; then round 1's weather and the summons (or the restore of a loaded battle),
    /// round 1's unit events, the field objects' skills and the defeat counter.
    /// </summary>
    public void SetUp(string scene)
    {
        saveDataCS = ComponentFinder<SaveDataCS>.current ?? throw new InvalidOperationException("戰場中沒有 SaveDataCS，無法建立戰鬥！");
        saveDataCS.MainData1.SceneClass1 = _BATTLE_SCENE;

        var weather = saveDataCS.WeatherdataList.Find(w => w.Mapname == scene)
            ?? throw new KeyNotFoundException(scene + " 缺天氣設定檔資料！");
        WeatherPropertyPlayerList = weather.Player1;
        WeatherPropertyEnemyList = weather.Enemy1;
        Log.Info("天氣讀取為" + (WeatherPropertyPlayerList.Count > 0 ? WeatherPropertyPlayerList[0].ID1 : ""));
        ChapterBonus = saveDataCS.AllChapterBonus1.FindAll(b => b.ChapterName1 == scene);
        roundCountrol = ComponentFinder<RoundCountrol>.current ?? throw new InvalidOperationException("戰場中沒有 RoundCountrol，無法建立戰鬥！");

        if (saveDataCS.Control)
        {
            Log.Info("現在是讀取檔案的狀態!");
            var save = Save.loadsavedata(saveDataCS.Count, true);
            Save.loadMapChangeData(save);
            saveDataCS.MainData1 = save.MainData1;
        }
        balance = null;

        stage = StageFile.Load(scene, new GameStageContent(saveDataCS));
        FrontNext = stage.frontNext;
        foreach (var name in stage.frontRoles)
        {
            FrontRoleLost.Add(name);
            Log.Info("本場預計繼承的角色有" + name);
        }

        var carried = CarryOver();
        FrontCheck = carried.CheckPoint1;
        if (FrontCheck) RoleListTemp = carried.RoleDataList1;
        else TakeTeam();
        CheckParty(stage);

        if (stage.hasMusic)
        {
            FriendMusic = stage.friendMusic;
            EnemyMusic = stage.enemyMusic;
        }
        Map_Exp = stage.baseExp;
        foreach (var name in stage.catchNames)
        {
            MapOverCatchName.Add(name);
            Log.Info("戰場結束後，，，，主檔會記錄的名稱為" + name);
        }
        if (stage.maxLevel is { } cap) MaxLevel = cap;
        if (!stage.showExp)
            foreach (var row in ComponentFinder<MapOverExpField>.Find()) row.show = false;
        foreach (var id in stage.getItems)
        {
            MapOverGetItemList.Add(id);
            Log.Info("戰場結束時可得到" + id);
        }
        Money = stage.money;
        if (FrontCheck)
        {
            Map_Exp += carried.EXP1;
            Money += carried.Money1;
            MapOverGetItemList.AddRange(carried.MapOverGetItemList1);
            MapGetItem.AddRange(carried.MapGetItem1);
        }

        foreach (var role in stage.starting) PlaceStartingUnit(role);
        foreach (var role in stage.roundUnits) RoleList.Add(EventRecord(role, false));
        SceneList.AddRange(stage.scenes);
        SceneRoundCheck();
        DialogueListAll.AddRange(stage.dialogues);
        TakeTalks(stage);
        foreach (var win in stage.wins)
        {
            win.Content = Language.GetText(win.ID1!, "Info_data", false);
            WinData.Add(win);
            WinActiveList.Add(win);
        }
        foreach (var lose in stage.loses)
        {
            lose.Content = Language.GetText(lose.ID1!, "Info_data", false);
            LoseActiveList.Add(lose);
            Log.Info("現在讀入的失敗條件旗標為" + lose.Flag);
        }
        WeatherListAll.AddRange(stage.weathers);
        if (stage.joiners.Count > 0)
        {
            var cells = new List<Vector2>(stage.joinerCells);
            foreach (var joiner in stage.joiners) RandomJoinCheck(joiner.name, joiner.chance, joiner.levels, cells);
        }
        foreach (var role in stage.touchUnits) SceneUseRoleList.Add(EventRecord(role, true));
        SceneitemList.AddRange(stage.touchItems);
        ShowRound(roundCountrol.MasterRoundCountrol1.roundcount);

        if (saveDataCS.Control)
        {
            Log.Info("現在是讀取檔案的狀態!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!");
            Save.ActiveLoad(saveDataCS.Count);
            MapUtility.mainAnimator?.SetInteger("Page", 0);
            StartRoutine(LoadRoundData());
        }
        else
        {
            Log.Info("非讀取狀態???????????????????????????????????");
            WeatherCheck();
            EquipCheckArmy();
        }
        RoleInRoundCheck();
        roundCountrol.SceneGetSkill();

        NowMapName = scene;
        OverCount = saveDataCS.MainData1.SalvationCheck1;
        if (saveDataCS.Restartcheck != 0)
        {
            OverCount.Count1 = saveDataCS.Restartcheck;
            OverCount.MapName1 = scene;
            OverCount.DontNeed1 = saveDataCS.RestartCheckSavFlag1;
            saveDataCS.Restartcheck = 0;
        }
        setupError = null;
    }

    /// <summary>The team that goes into battle: the default team (id 0), else the first team marked active.</summary>
    /// <exception cref="IndexOutOfRangeException">The progress has neither.</exception>
    public SaveDataCS.TeamData CheckTeam()
    {
        var teams = (saveDataCS ?? SaveDataCS.Require()).MainData1.TeamList1;
        var team = teams.Find(t => t.TeamID1 == 0);
        if (team != null)
        {
            Log.Info("預設隊伍!!!");
            return team;
        }
        return teams.Find(t => t.ActiveOrStandBy1) ?? throw new IndexOutOfRangeException("沒有預設隊伍，也沒有出戰的隊伍！");
    }

    // The party records of the team's members, in team order; a member the party lacks is skipped.
    private void TakeTeam()
    {
        var party = saveDataCS!.MainData1.RoleDataList1;
        foreach (var member in CheckTeam().RoleName1)
        {
            var record = party.Find(r => r.RoleData1.PrefabName1 == member.RoleName1);
            if (record != null) RoleListTemp.Add(record);
            else Log.Info("目前隊伍裡面沒有這個腳色(非預設隊伍) " + member.RoleName1);
        }
    }

    // What the placing takes from the party, checked before anything is placed: each team unit's
    // template, and no unit name twice on a side among the party's units and the stage's.
    private void CheckParty(StageFile file)
    {
        foreach (var role in file.starting)
        {
            var source = role.isTeamSlot ? TeamUnit(role.space) : FrontCheck ? RoleListTemp.Find(r => r.prefabname == role.template) : null;
            if (source == null) continue;
            var side = file.UnitTemplate(role.element, source.prefabname ?? "");
            var name = source.RoleData1.Name1 ?? "";
            file.ClaimName(role.element, side, name, reuse: !role.isTeamSlot && name == role.element.GetText("Property/name"));
        }
    }

    // The record that fills a team slot: the first member of that slot, if the party record of this battle is there.
    private MapRoleControl? TeamUnit(int space)
    {
        var member = CheckTeam().RoleName1.Find(m => m.Space == space);
        return member == null ? null : RoleListTemp.Find(r => r.prefabname == member.RoleName1);
    }

    private void PlaceStartingUnit(StageFile.Role role)
    {
        var record = new MapRoleControl();
        var active = role.active[0]!;
        var source = role.isTeamSlot ? TeamUnit(role.space) : FrontCheck ? RoleListTemp.Find(r => r.prefabname == role.template) : null;
        if (source != null)
        {
            record.RoleData1 = FrontCheck ? source.RoleData1 : PropertyCreat(source.RoleData1);
            record.Prefabname = source.prefabname;
            record.Postion1 = ReadVector3(active);
            CreatRole(record, 1).GetComponent<PlayerPoint>()!.Buffpiclist = source.buffpiclist;
            return;
        }
        if (role.isTeamSlot || !role.hasProperty) return;
        ReadSpecial(record, role.active);
        CreatRole(record, 1);
    }

    // A round unit or a unit changed by a field object, its form settled now.
    private MapRoleControl EventRecord(StageFile.Role role, bool byFieldObject)
    {
        var active = role.active[0]!;
        var record = new MapRoleControl { Flag1 = active.GetInt("Flag"), Round1 = active.GetInt("Round") };
        if (byFieldObject) record.ActviePrefab1 = active.GetText("ActviePrefab");
        ReadSpecial(record, role.active);
        return record;
    }

    // The carry-over of a chain; a scene without its holder continues no chain.
    private static MapChangeData.mapChangeDatad CarryOver() =>
        ComponentFinder<MapChangeData>.Find().FirstOrDefault()?.Mapchangedata ?? new MapChangeData.mapChangeDatad();

    /// <summary>Shows the round number on the HUD's round label, in its shortest form ("1").</summary>
    public static void ShowRound(float round)
    {
        var label = SceneObject.Find(_ROUND_PANEL)?.transform.Find(_ROUND_TEXT)?.GetComponent<Text>();
        if (label != null) label.text = round.ToString(CultureInfo.InvariantCulture);
    }

    // A battle that could not be built: nothing of it stays on the board, the turn controller stays
    // still, and the player reads why and goes back to the title screen.
    private void Refuse(Exception error)
    {
        setupError = error.Message;
        stage = null;
        Log.Error("戰鬥無法建立：" + error.Message);
        var turns = roundCountrol ?? ComponentFinder<RoundCountrol>.Find().FirstOrDefault();
        if (turns != null)
        {
            turns.GameActiveControl = false;
            turns.PlayerList.Clear();
            turns.EnemyList.Clear();
        }
        foreach (var obj in MapUtility.FindRoles(true).Concat(MapUtility.FindTouches())) Destroy(obj);
        var noTeam = error is IndexOutOfRangeException && !HasTeamToSend();
        OverlapMessage.ShowMessage(BackToTitle, new Func<string?>[]
        {
            () => RefusalText(error, noTeam) + "\n" + Language.GetText(STAGE_BACK_TEXT),
        });
    }

    // What the player reads of the refusal, in their own language: the cause, and for a broken stage
    // file where it lies (file names and line numbers read the same in every language). The log
    // keeps the whole detail.
    private static string RefusalText(Exception error, bool noTeam) => error switch
    {
        StageFileException broken => Language.GetText(STAGE_BROKEN_TEXT) + "\n"
            + string.Format(CultureInfo.InvariantCulture, Language.GetText(STAGE_WHERE_TEXT), broken.file, broken.line),
        FileNotFoundException => Language.GetText(STAGE_MISSING_TEXT),
        _ when noTeam => Language.GetText(STAGE_NO_TEAM_TEXT),
        _ => Language.GetText(STAGE_FAILED_TEXT),
    };

    private bool HasTeamToSend()
    {
        var save = saveDataCS ?? ComponentFinder<SaveDataCS>.current;
        return save != null && save.MainData1.TeamList1.Exists(t => t.TeamID1 == 0 || t.ActiveOrStandBy1);
    }

    private static void BackToTitle()
    {
        if (SceneSwitcher.going) return;
        try { SceneSwitcher.GotoMain(); }
        catch (Exception e) { Log.Error("無法返回標題畫面：" + e.Message); }
    }
}
