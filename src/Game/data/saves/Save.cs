using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow;
using Muro.Sorvenhallow.FightMap;

/// <summary>
/// The save and load driver: builds a save from the progress or the live battle, writes and reads
/// the slots (0 the battle's restart point, 1 the continue point), hands a loaded progress over to
/// the next scene through <see cref="SaveDataCS.Control"/> and <see cref="SaveDataCS.Count"/>, and
/// restores a saved battle into a freshly built battle scene. It keeps no state of its own.
/// </summary>
public class Save : Behaviour
{
    public const string FILE_NAME = "savedata";

    /// <summary>The kind of progress (<see cref="PlayerMainData.SceneClass1"/>) that is in a battle.</summary>
    public const int BATTLE_SCENE_CLASS = 2;

    /// <summary>Seconds of game time before the saved controllers and board are put back.</summary>
    public const float RESTORE_DELAY = 0.5f;

    /// <summary>Seconds after the board is rebuilt before the units take their saved state back.</summary>
    public const float ROLE_DELAY = 1f;

    public static DataPersister<SaveData> GetPersister(int count) =>
        DataPersisterManager.GetPersister<SaveData>(FILE_NAME + count);

    /// <summary>A progress save of this moment: the live progress record itself, every snapshot part empty.</summary>
    public static SaveData CreateCurrentSaveData() => new()
    {
        Savetime = RecordTime.Now,
        SceneName1 = SceneSwitcher.current,
        MainData1 = SaveDataCS.Require().MainData1,
    };

    public static void SaveCurrent(int count) => savedatanow(CreateCurrentSaveData(), count);

    /// <summary>Writes the save to the slot; a scene missing from the catalogues or of kind None is refused.</summary>
    public static void savedatanow(SaveData data, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        var scene = SceneData.FindAny(data.SceneName1 ?? "")
            ?? throw new InvalidOperationException("無對應的場景資料！" + data.SceneName1);
        if (scene.type == SceneType.None) throw new InvalidOperationException("這場景不該存檔吧！" + scene);
        var persister = GetPersister(count);
        try { persister.Save(data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The player learns of it; the caller still sees the failure.
            Log.Error($"無法寫入存檔 {persister.path}：{e.Message}");
            ProblemMessages.WriteFailed(persister.path);
            throw;
        }
    }

    /// <summary>
    /// Reads the slot; with <paramref name="updateVouchers"/> the owned vouchers are applied to its
    /// progress. A slot that exists but cannot be read is set aside (kept, out of the way) and the
    /// player is told; the error still reaches the caller.
    /// </summary>
    public static SaveData loadsavedata(int count, bool updateVouchers)
    {
        var persister = GetPersister(count);
        SaveData data;
        try { data = persister.Load(); }
        catch (Exception e) when (e is not (OutOfMemoryException or FileNotFoundException))
        {
            Log.Error($"無法讀取存檔 {persister.path}：{e.Message}");
            ProblemMessages.ReadFailed(persister.path, DataPersisterManager.SetAsideDamaged(persister.path));
            throw;
        }
        if (updateVouchers) data.MainData1.ApplyVouchers(VoucherData.Load(true));
        return data;
    }

    /// <summary>Continues the slot: its progress becomes the live one and its scene is loaded with the hand-over set.</summary>
    public static void loadclick(int count)
    {
        var data = loadsavedata(count, true);
        Log.Info("當時位置：" + data.MainData1.SceneClass1 + "，回合：" + data.Roundcontrol.NowActive);
        var live = SaveDataCS.Require();
        live.MainData1 = data.MainData1;
        live.Control = true;
        live.Count = count;
        ComponentFinder<Sound>.current?.soundfadout();
        SceneSwitcher.DelayGoto(data.SceneName1 ?? "", 0f, 0.6f, "Camera_Loading");
    }

    /// <summary>Saves the running battle to the slot.</summary>
    public static void ActiveSave(int count)
    {
        RequireBattle(SaveDataCS.Require().MainData1);
        var data = CreateCurrentSaveData();
        Battle<RoundCountrol>().saveroundcontrol(data);
        Battle<MapControl>().savemapcontrol(data);
        SaveMapChangeData(data);
        DataSave(data);
        WeatherSaver(data);
        RandomSaver(data);
        Log.Info("進行戰場的儲存 " + count + "!: " + data.Roundcontrol.NowActive);
        savedatanow(data, count);
        Log.Info("儲存成功：" + data.Roundcontrol.MasterRoundCountrol1.roundcount);
    }

    /// <summary>Keeps the carry-over of a battle chain when this battle continues one.</summary>
    public static void SaveMapChangeData(SaveData data)
    {
        var live = Battle<MapChangeData>().Mapchangedata;
        if (!live.CheckPoint)
        {
            Log.Info("目前沒有延續性戰鬥");
            return;
        }
        Log.Info("目前有延續性戰鬥，開始儲存");
        data.Mapchangedata = new MapChangeData.mapChangeDatad
        {
            CheckPoint = live.CheckPoint,
            RoleDataList = live.RoleDataList,
            EXP = live.EXP,
            Money = live.Money,
            MapGetItem = live.MapGetItem,
            MapOverGetItemList = live.MapOverGetItemList,
            RoundCount = live.RoundCount,
        };
    }

    /// <summary>Units (players first) with their action controllers, the field objects still in play and the stones.</summary>
    public static void DataSave(SaveData data)
    {
        foreach (var unit in MapUtility.FindRoles(true))
        {
            var point = Part<PlayerPoint>(unit);
            point.Data.Postion = unit.transform.localPosition;
            data.PlayerPointcontrol1.Add(point.savePlayerPoint());
            data.DragList1.Add(Part<Drag>(unit).saveDrag());
        }
        foreach (var obj in MapUtility.FindTouches())
        {
            var touch = Part<SceneTouch>(obj);
            if (touch.Dead) continue;
            var stage = Part<SceneID>(obj).Scenedata1;
            data.SceneList1.Add(new SaveData.SceneSaveClass
            {
                Control = touch.control,
                Postion = obj.transform.localPosition,
                Name = stage.Name,
                Prefab = stage.Prefabname,
                Flag1 = stage.Flag1,
                SceneTouchClass1 = touch.SceneTouchClass,
                SceneTouchStyle1 = touch.SceneTouchStyle,
                TouchName1 = touch.TouchName,
                TouchData1 = touch.TouchData,
                ActiveTargetStatus1 = touch.ActiveTargetStatus,
                SceneActiveStyle1 = touch.SceneActiveStyle,
                StandOrNot1 = touch.StandOrNot,
                ActiveRound1 = touch.ActiveRound,
                Times1 = touch.Times,
                ActiveTarget1 = touch.ActiveTarget,
                SceneClass1 = touch.SceneClass,
                SkillName1 = stage.SkillName1,
            });
        }
        foreach (var stone in MapUtility.FindStones())
        {
            var place = stone.transform.localPosition;
            data.StoneElseList1.Add(new SaveData.StoneSaveClass { Name = Part<StoneID>(stone).Name1, X1 = (int)place.x, Y1 = (int)place.y });
        }
    }

    public static void WeatherSaver(SaveData data)
    {
        var weather = Battle<MapControl>().activeWeather;
        if (weather == null)
        {
            Log.Info("目前沒有天氣，存為晴天白晝。");
            return;
        }
        data.Weaterdata.Count1 = weather.Count1;
        data.Weaterdata.Dayandnight = weather.Dayandnight;
    }

    /// <summary>Keeps where the battle's random source stands, so a restored battle draws on from there.</summary>
    public static void RandomSaver(SaveData data)
    {
        if (Engine.Random.source is IStatefulRandom source) data.Randomstate = source.state.ToString();
        else Log.Warning("戰場的亂數來源無法記錄位置，讀取後會從別處抽起。");
    }

    /// <summary>The battle's random source goes on from where it stood in the save; a save without it leaves the source as it is.</summary>
    public static void RandomLoader(SaveData data)
    {
        if (string.IsNullOrEmpty(data.Randomstate)) return;
        if (Engine.Random.source is not IStatefulRandom source)
        {
            Log.Warning("戰場的亂數來源無法還原位置，讀取後會從別處抽起。");
            return;
        }
        try { source.state = RandomState.Parse(data.Randomstate); }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Log.Error("存檔的亂數位置無法讀取，亂數從目前的位置抽起：" + e.Message);
        }
    }

    /// <summary>Reads the slot and starts the restore of its battle on the global runner, so it outlives its caller.</summary>
    public static void ActiveLoad(int count)
    {
        Log.Info("開始讀取");
        var data = loadsavedata(count, true);
        RequireBattle(data.MainData1);
        Routines.StartGlobal(Fightloadactive(data));
    }

    /// <summary>The restore: controllers, then the board, the weather, the dead units and the random source's place.</summary>
    public static IEnumerator Fightloadactive(SaveData data)
    {
        yield return new WaitForSeconds(RESTORE_DELAY);
        ComponentFinder<Sound>.current?.soundIdle();
        var turns = Battle<RoundCountrol>();
        turns.loadroundcontrol(data);
        Battle<MapControl>().loadmapcontrol(data);
        turns.GameActiveControl1 = true;
        ActiveInser(data);
        WeatherLoader(data);
        TargetDieOrLiveCheck();
        // After the rebuild, whose field objects draw their skills: the battle's own draws go on
        // from where they stood.
        RandomLoader(data);
        Log.Info("讀取成功 " + turns.MasterRoundCountrol1.roundcount);
    }

    /// <summary>Replaces the units, field objects and stones the stage file placed with the saved ones.</summary>
    public static void ActiveInser(SaveData data)
    {
        foreach (var obj in MapUtility.FindRoles(true).Concat(MapUtility.FindTouches()).Concat(MapUtility.FindStones()))
            Destroy(obj);
        var blink = Battle<TimeCheck_Buff>();
        blink.Checkpoint = true;
        blink.Playerlist.Clear();
        foreach (var cell in MapUtility.FindGrids())
        {
            var point = Part<Movepoint>(cell);
            point.ShowArea(false);
            point.movable = false;
        }

        var stage = Restorer();
        foreach (var entry in data.PlayerPointcontrol1)
        {
            var role = new MapControl.MapRoleControl
            {
                Prefabname = entry.Data1.PrefabName1,
                Postion1 = entry.Data1.Postion,
                RoleData1 = entry.Data1,
            };
            Log.Info("跑了那些人物 " + entry.Data1.Name1);
            stage.CreatRoleLoadUse(role);
        }
        Routines.StartGlobal(LoadRole(data));

        foreach (var entry in data.SceneList1)
        {
            var item = new MapControl.MapItemControl
            {
                Flag1 = entry.Flag1,
                Prefabname = entry.Prefab,
                Name = entry.Name,
                SceneClass11 = entry.SceneClass1,
                X = entry.Postion.x,
                Y = entry.Postion.y,
                Z = entry.Postion.z,
                Control = entry.Control,
                SceneTouchClass1 = entry.SceneTouchClass1,
                SceneTouchStyle1 = entry.SceneTouchStyle1,
                ActiveTargetStatus1 = entry.ActiveTargetStatus1,
                TouchName1 = entry.TouchName1,
                TouchData1 = entry.TouchData1,
                SceneActiveStyle1 = entry.SceneActiveStyle1,
                ActiveRound1 = entry.ActiveRound1 ?? new(),
                Times1 = entry.Times1,
                ActiveTarget1 = entry.ActiveTarget1,
                SkillName1 = entry.SkillName1,
            };
            stage.CreatSceneLLoad(item);
            Log.Info("讀取儲存物件為 " + entry.Name + ", 觸發與否 " + entry.Control);
        }

        foreach (var entry in data.StoneElseList1)
        {
            var stone = new SaveData.StoneSaveClass { Name = entry.Name, X1 = entry.X1, Y1 = entry.Y1 };
            Log.Info("讀取Stone或其他儲存物件為 " + stone.Name + ", 座標為 " + stone.X1 + ", " + stone.Y1);
            stage.CreatStoneElse(stone);
        }
    }

    /// <summary>Once the rebuilt units have had their first frames: their saved hit state, icons, poses and skill buttons.</summary>
    public static IEnumerator LoadRole(SaveData data)
    {
        yield return new WaitForSeconds(ROLE_DELAY);
        var turns = Battle<RoundCountrol>();
        foreach (var entry in data.PlayerPointcontrol1)
        {
            var name = entry.Data1.Name1 ?? "";
            var unit = FindSavedUnit(name);
            if (unit == null) continue;
            Part<PlayerPoint>(unit).loadPlayerPoint(entry);
            if (!unit.CompareTag("Player") || entry.Data1.AutoActiveFlag1) continue;
            var animator = unit.GetComponent<Animator>();
            if (turns.checkliveordie(name)) animator?.SetBool("Die", true);
            if (!turns.CheckRoundCanMove(name, unit.tag)) animator?.SetBool("ActionEnd", true);
        }
        foreach (var entry in data.DragList1)
        {
            var unit = FindSavedUnit(entry.Name);
            if (unit != null) Part<Drag>(unit).loadDrag(entry);
        }
    }

    public static void WeatherLoader(SaveData data)
    {
        var weather = new MapControl.WeatherControl { Count1 = data.Weaterdata.Count1, Dayandnight = data.Weaterdata.Dayandnight };
        Log.Info("天氣重複變化判斷");
        Restorer().WeatherActive(weather, false);
    }

    /// <summary>Parks the units that are not alive off the board.</summary>
    public static void TargetDieOrLiveCheck()
    {
        foreach (var unit in MapUtility.FindRoles(true))
            if (!MapUtility.IsAlive(unit)) unit.transform.localPosition = new Vector3(1000, 1000, 0);
    }

    /// <summary>Copies a saved chain carry-over into the live one when the save continues a chain.</summary>
    public static void loadMapChangeData(SaveData data)
    {
        var saved = data.Mapchangedata;
        if (!saved.CheckPoint)
        {
            Log.Info("讀取的檔案內沒有延續性戰鬥");
            return;
        }
        Log.Info("讀取的檔案有延續性戰鬥，開始讀取");
        var live = Battle<MapChangeData>().Mapchangedata;
        live.CheckPoint = saved.CheckPoint;
        live.RoleDataList = saved.RoleDataList;
        live.EXP = saved.EXP;
        live.Money = saved.Money;
        live.MapGetItem = saved.MapGetItem;
        live.MapOverGetItemList = saved.MapOverGetItemList;
        live.RoundCount = saved.RoundCount;
    }

    // A saved unit the rebuild did not bring back is logged and skipped.
    private static SceneObject? FindSavedUnit(string? name)
    {
        var unit = SceneObject.Find(name ?? "");
        if (unit == null) Log.Error("讀取存檔時找不到單位：" + name);
        return unit;
    }

    private static void RequireBattle(PlayerMainData progress)
    {
        if (progress.SceneClass1 != BATTLE_SCENE_CLASS) throw new InvalidOperationException("僅供戰場使用！");
    }

    private static T Battle<T>() where T : Component =>
        ComponentFinder<T>.current ?? throw new InvalidOperationException("戰場中沒有 " + typeof(T).Name + "！");

    private static IStageRestore Restorer() =>
        ComponentFinder<IStageRestore>.current ?? throw new InvalidOperationException("戰場中沒有可重建存檔的 MapControl！");

    private static T Part<T>(SceneObject obj) where T : Component =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException(obj.name + " 沒有 " + typeof(T).Name + "！");
}
