using Engine;
using Muro;
using PropertyData;

namespace Game.Bench;

/// <summary>
/// The largest save a player makes in the first chapter: a battle saved in its last rounds by a
/// party that has everything. Built by the game's own rules on the shipped content, with a seeded
/// random source, so every run writes the same record:
/// the 8 playable roles at level 15 with every equipment slot filled and their share of the skill
/// map learned; a bag of 80 rolled items (every master item twice); a battle snapshot with those 8
/// units and 8 leveled enemies on the board, their turn records, effects in force, field objects,
/// stones, weather and the stage's pending dialogues.
/// </summary>
public static class ChapterEndSave
{
    public const string Account = "BENCH01";
    public const int SaveSlot = 1;

    private static readonly DateTime SavedAt = new(2026, 12, 24, 21, 30, 0, DateTimeKind.Local);

    private static readonly string[] _party = ["Aldren", "Mirelle", "Tobin", "Oswin", "Kestrel", "Lysa", "Corvin", "Hana"];
    private static readonly string[] _enemies = ["Raider", "RaiderBow", "Ashwolf", "Thornback", "BogLurker", "CinderShaman", "Sentinel", "Gorran"];

    /// <summary>
    /// Starts a headless game on the shipped content with a save folder of its own and the
    /// benchmark's account, and builds the record. The folder is the caller's to delete.
    /// </summary>
    public static SaveData Start(string dataFolder)
    {
        Log.sink = null;
        GameAssembly.RegisterContentTypes();
        Preferences.UseMemory();
        Application.persistentDataPath = dataFolder;
        _ = new Host(seed: 42);
        AccountManager.id = Account;
        var global = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("SendMessage")!);
        DontDestroyHolder.Add(global);
        return Build(global.GetComponent<SaveDataCS>()!, global.GetComponent<SceneManager>()!, global.GetComponent<LevelChange>()!);
    }

    private static SaveData Build(SaveDataCS live, SceneManager rules, LevelChange levels)
    {
        var progress = new PlayerMainData { Money1 = 48_750, BalanceSetting1 = "BalanceSetting_Normal", SceneID1 = "Camp_001", SceneClass1 = Save.BATTLE_SCENE_CLASS };
        live.MainData1 = progress;
        progress.Map1.AddRange(["Battle_001", "Battle_002"]);
        progress.FinishBalance1.Add("BalanceSetting_Normal");

        foreach (var key in _party) rules.JoinPart(key, progress);
        for (var i = 0; i < progress.RoleDataList1.Count; i++)
        {
            var member = progress.RoleDataList1[i];
            levels.LevelUpByLevelCount(15, member.RoleData);
            Equip(member.RoleData, rules, progress, i);
            Learn(progress.SkillList1[i], live.FrontList1, i, _party.Length);
            Slot(member.RoleData, progress.SkillList1[i], live.PassiveSkillList1);
        }
        foreach (var master in live.AllItemList1)
            for (var copy = 0; copy < 2; copy++)
                progress.AllItemList1.Add(new PlayersItem(rules.ItemCreat(master.ID1!, progress)));
        // Bag entries are stamped with the time they were obtained: fixed here, so every run writes the same bytes.
        for (var i = 0; i < progress.AllItemList1.Count; i++) progress.AllItemList1[i].GetTime1 = SavedAt.AddMinutes(-10 * (progress.AllItemList1.Count - i));
        for (var team = 0; team < 2; team++)
        {
            var members = new SaveDataCS.TeamData { TeamID1 = team, ActiveOrStandBy1 = team == 0 };
            for (var space = 1; space <= 4; space++)
                members.RoleName1.Add(new SaveDataCS.TeamRoleData { RoleName1 = _party[team * 4 + space - 1], Space = space });
            progress.TeamList1.Add(members);
        }

        var save = new SaveData { Savetime = SavedAt, SceneName1 = "Battle_002", MainData1 = progress };
        Battle(save, live, rules, levels);
        return save;
    }

    // Every slot the role's catalogue entry left empty gets a rolled item of its type.
    private static void Equip(PropertyBasic unit, SceneManager rules, PlayerMainData progress, int index)
    {
        var masters = SaveDataCS.Require().AllItemList1;
        foreach (var type in new[] { ItemType.Weapon, ItemType.Armor, ItemType.Accessory, ItemType.Shoes })
        {
            if (!ItemData.IsNullOrEmpty(unit.GetItem(type))) continue;
            var ofType = masters.Where(m => m.GetItemType() == type).ToList();
            if (ofType.Count > 0) unit.SetItem(type, rules.ItemCreat(ofType[index % ofType.Count].ID1!, progress));
        }
    }

    private static void Learn(RoleSkill learned, List<SkillFront> map, int role, int roles)
    {
        for (var i = 0; i < map.Count; i++)
            if (i * roles / map.Count == role && !learned.SkillID1.Contains(map[i].ID1)) learned.SkillID1.Add(map[i].ID1);
    }

    // The learned passive skills fill the slots the unit's level opens.
    private static void Slot(PropertyBasic unit, RoleSkill learned, List<PassiveSkill> masters)
    {
        var passives = learned.SkillID1.Select(id => masters.FirstOrDefault(p => p.ID1 == id)).OfType<PassiveSkill>().ToList();
        for (var slot = 0; slot < Math.Min(unit.GetPassiveSkillLimit(), passives.Count); slot++) unit.SetPassiveSkill(passives[slot], slot);
    }

    private static void Battle(SaveData save, SaveDataCS live, SceneManager rules, LevelChange levels)
    {
        var turns = save.Roundcontrol;
        turns.MasterRoundCountrol1 = new RoundStatus { roundcount = 7 };
        turns.NowActive = 1;
        turns.ATKName1 = "Gorran";
        turns.ATKSkill1 = live.SkillList1[^1].MID1;

        var map = save.MapcontrolData;
        map.Round1 = 7;
        map.MapDataPast = "Battle_002";
        var effects = live.ContinuingImpactList1;
        var units = new List<(MapControl.MapRoleControl role, string side)>();
        foreach (var member in save.MainData1.RoleDataList1) units.Add((member, "Player"));
        foreach (var key in _enemies)
            foreach (var enemy in rules.RandomJoin(key, 12))
            {
                enemy.RoleData1.Name1 = key;
                map.RoleList1.Add(enemy);
                units.Add((enemy, "Enemy"));
            }

        for (var i = 0; i < units.Count; i++)
        {
            var (role, side) = units[i];
            var data = role.RoleData1;
            data.Postion = new Vector3(8 + i % 6, side == "Player" ? 8 + i / 6 : 13 + i % 3, 0);
            data.HP1 = Math.Max(1, data.MaxHP1 - 7 * i);
            var point = new SaveData.PlayerPointSaveClass
            {
                Data1 = data,
                Attacker1 = units[(i + 9) % units.Count].role.RoleData1.Name1,
                Damage1 = 11 + i,
                SkillClass1 = "1",
                Mage = data.ActiveSkill1.Count > 0 ? data.FirstActiveSkill : null,
                AfterHp1 = 0.6f,
            };
            point.Fcontinuingimpact1.Add(effects[i % effects.Count]);
            point.Econtinuingimpact1.Add(effects[(i + 3) % effects.Count]);
            save.PlayerPointcontrol1.Add(point);
            save.DragList1.Add(new SaveData.DragSaveClass { Name = data.Name1, SkillList1 = data.ActiveSkill1.Keys.Cast<string?>().ToList() });
            (side == "Player" ? turns.PlayerList1 : turns.EnemyList1).Add(data.Name1!, new RoundStatus { roundStatus = i % 3 != 0, roundcount = 7, Postion = data.Postion });
        }
        turns.RoundActiveSkill1.AddRange(effects.Take(4));
        turns.RoundBuffActiveSkill1.AddRange(effects.Skip(4).Take(3));

        for (var i = 0; i < 6; i++)
        {
            save.SceneList1.Add(new SaveData.SceneSaveClass
            {
                Name = "Trap_" + i,
                Prefab = "Touch_Trap",
                Control = true,
                Postion = new Vector3(9 + i % 4, 11 + i % 2, 0),
                Times1 = 2,
                ActiveRound1 = [1, 3, 5],
                SkillName1 = [live.SkillList1[i].MID1],
                TouchData1 = DataSerializer.Clone(save.MainData1.RoleDataList1[0].RoleData1),
            });
            map.SceneList1.Add(new MapControl.MapItemControl { Name = "Trap_" + i, Prefabname = "Touch_Trap", Flag1 = 4, SkillName1 = { live.SkillList1[i].MID1 } });
        }
        for (var i = 0; i < 4; i++) save.StoneElseList1.Add(new SaveData.StoneSaveClass { Name = "Rock", X1 = 9 + i, Y1 = 12 });
        save.Weaterdata = new SaveData.weatherSaveClass { Round1 = 7, Count1 = 2, Dayandnight = 1 };
        map.WeatherListAll1.Add(new MapControl.WeatherControl { Count1 = 2, Dayandnight = 1 });
        for (var i = 0; i < 5; i++) map.DialogueListAll1.Add(new MapControl.DialogueControl { Name = "Talk_" + i, Round = 8 + i });
        map.MapGetItem1.AddRange(save.MainData1.AllItemList1.Take(6).Select(e => new PlayersItem(DataSerializer.Clone(e.ItemDetail1!)) { GetTime1 = SavedAt }));
    }
}
