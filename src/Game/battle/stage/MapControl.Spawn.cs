using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// Units entering the board: every unit the stage brings is made from its template, balanced on
// the enemy side, given its record and rebuilt skills, moved off a taken cell and handed to the
// turn controller under its unit name.
public partial class MapControl
{
    private const int _BATTLE_SCENE = 2;
    private const string _NORMAL_DIFFICULTY = "BalanceSetting_Normal";
    private const string _PLAYER_CHANGE = "Role_PlayerPropertyUp", _ENEMY_CHANGE = "Role_EnemyPropertyUp";

    // The difficulty of this battle, looked up once.
    private BalanceSetting? balance;

    /// <summary>
    /// Creates a unit from <paramref name="record"/>. Status 1: from the record itself. Status 2 (a
    /// round unit): when the party has a member of the record's template, from that member's
    /// template and a copy of its record, so the battle never changes the party's own record.
    /// </summary>
    public SceneObject CreatRole(MapRoleControl record, int status)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (status is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(status), status, "調用者一定都設 status 為 1 或 2，不可能跑到這！");
        if (status == 2)
        {
            var member = Progress().RoleDataList1.Find(r => r.prefabname == record.prefabname);
            if (member != null)
                return Spawn(member.prefabname, PropertyCreat(member.RoleData1), record.Postion1, null);
        }
        return Spawn(record.prefabname, record.RoleData1, record.Postion1, null);
    }

    /// <summary>Creates a random joiner on a cell drawn from <paramref name="cells"/> (used once), or anywhere when none is left.</summary>
    public SceneObject CreatRole_RandomUse(MapRoleControl record, List<Vector2> cells)
    {
        ArgumentNullException.ThrowIfNull(record);
        Vector3 cell;
        if (cells.Count > 0)
        {
            var index = Engine.Random.Range(0, cells.Count);
            cell = new Vector3(cells[index].x, cells[index].y, 0);
            cells.RemoveAt(index);
        }
        else
        {
            cell = new Vector3(Engine.Random.Range(8, 13), Engine.Random.Range(8, 15), 0);
        }
        record.Postion1 = cell;
        return Spawn(record.prefabname, record.RoleData1, cell, null);
    }

    /// <summary>Rolls one "Random" entry: r from 0 to 999; at r ≤ <paramref name="chance"/> the role's units join, raised <paramref name="levels"/> times.</summary>
    public void RandomJoinCheck(string name, int chance, int levels, List<Vector2> cells)
    {
        var roll = Engine.Random.Range(0, 1000);
        if (roll > chance) return;
        Log.Info("骰成功了!!" + name);
        foreach (var record in SceneManager.Require().RandomJoin(name, levels))
            CreatRole_RandomUse(record, cells);
    }

    /// <summary>
    /// The creation every entering unit shares: template, balance on the enemy side, record and
    /// rebuilt skills, <paramref name="prepare"/> (a summons' strength), parent by side and name,
    /// overlap fix, depth, the turn controller, HP bar, skill buttons, the weather in force and rage mark.
    /// </summary>
    private SceneObject Spawn(string? prefab, PropertyBasic data, Vector3 position, Action<SceneObject>? prepare)
    {
        var template = UnitTemplate(prefab);
        var turns = TurnController();
        // Units are keyed by name in their side's table: a taken name is refused before anything is made.
        if (NameTaken(template, data.Name1))
            throw new ArgumentException($"同一方已有此名稱的單位：{data.Name1}（{prefab} 無法加入戰場）", nameof(data));

        var unit = Instantiate(template, position, Quaternion.identity);
        if (MapUtility.IsEnemy(unit))
        {
            BalanceSet(data);
            TargetPropertyDown(data);
        }
        var point = unit.GetComponent<PlayerPoint>()!;
        point.AssignData(data);
        skillrebuild(data);
        prepare?.Invoke(unit);
        var side = SceneObject.Find(unit.tag);
        if (side != null) unit.transform.SetParent(side.transform, true);
        unit.name = data.Name1 ?? "";
        CheckPostion(unit);
        var local = unit.transform.localPosition;
        unit.transform.localPosition = new Vector3(local.x, local.y, position.z);
        turns.AddPlayer(unit);
        Check_HP(unit);
        ComponentFinder<CreMap>.Find().FirstOrDefault()?.CheckSkill(unit);
        // Every unit entering takes the weather in force, so taking it off later never takes off
        // what a unit never had (round 1's summons and event units included).
        WeatherPlayerActive(unit, true, null);
        if (data.AutoActiveFlag1 && data.AutoStyle1 != 0) CreatSpecialEff(unit);
        return unit;
    }

    /// <summary>
    /// Scales an enemy record by the difficulty's factor (Strength, Speed, Health, then HP and MaxHP
    /// from Health and level, Magic, Defense; each product cut toward zero); Range stays. A loaded
    /// battle's records already carry it.
    /// </summary>
    public void BalanceSet(PropertyBasic record)
    {
        if ((saveDataCS ?? SaveDataCS.Require()).Control) return;
        var factor = Difficulty().enemyPropertiesFactor;
        record.Strength1 = (int)(factor * record.Strength1);
        record.Speed1 = (int)(factor * record.Speed1);
        record.Health1 = (int)(factor * record.Health1);
        record.HP1 = Formula.GetHP(0, record.Health1, record.Level1);
        record.MaxHP1 = Formula.GetMaxHP(0, record.Health1, record.Level1);
        record.Magic1 = (int)(factor * record.Magic1);
        record.Defense1 = (int)(factor * record.Defense1);
    }

    /// <summary>
    /// The difficulty of the live progress; a battle started without one, or with one the content
    /// lacks, plays on Normal, which is logged once.
    /// </summary>
    public BalanceSetting Difficulty()
    {
        if (balance != null) return balance;
        var name = Progress().BalanceSetting1;
        var chosen = string.IsNullOrEmpty(name) ? null : ResourceLoader.Load<BalanceSetting>(name, "", true);
        if (chosen == null)
        {
            Log.Warning($"沒有選擇難度（{name}），本場戰鬥以 {_NORMAL_DIFFICULTY} 進行。");
            chosen = ResourceLoader.Load<BalanceSetting>(_NORMAL_DIFFICULTY, "", true)
                ?? throw new InvalidOperationException("找不到難度設定：" + _NORMAL_DIFFICULTY);
        }
        return balance = chosen;
    }

    /// <summary>Replaces a record's active skills by the master skills of the same ids, effects linked, in their old slots.</summary>
    /// <exception cref="IndexOutOfRangeException">A skill id is not in the master list.</exception>
    public void skillrebuild(PropertyBasic record)
    {
        var table = new OrderedDictionary<string, Magie>();
        foreach (var (key, skill) in record.ActiveSkill1)
        {
            var master = (saveDataCS ?? SaveDataCS.Require()).SkillList1.Find(s => s.MID1 == skill.MID1)
                ?? throw new IndexOutOfRangeException($"主資料沒有技能 {skill.MID1}（{record.Name1}）！");
            SaveMainData.skillbuild(master);
            master.Space = skill.Space;
            table.Add(key, master);
        }
        record.ActiveSkill1 = table;
    }

    /// <summary>
    /// Moves a unit standing where another unit, field object or stone stands to the nearest free
    /// board cell (nearest by world distance, the earlier cell of the board on a tie). A full board
    /// leaves it where it is, with an error.
    /// </summary>
    public void CheckPostion(SceneObject unit)
    {
        var occupants = MapUtility.FindRoles(true).Concat(MapUtility.FindTouches()).Concat(MapUtility.FindStones()).ToList();
        Log.Info("現在確認位置的名稱為 " + unit.name);
        foreach (var stone in MapUtility.FindStones()) Log.Info("有場景物件 " + stone.name);
        var here = MathExtension.ToRound(Flat(unit.transform.localPosition));
        if (!occupants.Exists(o => o.name != unit.name && MathExtension.ToRound(Flat(o.transform.localPosition)) == here)) return;

        var free = MapUtility.FindGrids().ToList();
        foreach (var occupant in occupants)
        {
            var cell = MathExtension.ToRound(Flat(occupant.transform.localPosition));
            var taken = free.Find(g => g.name != unit.name && MathExtension.ToRound(Flat(g.transform.localPosition)) == cell);
            if (taken != null) free.Remove(taken);
        }
        SceneObject? target = null;
        var best = float.PositiveInfinity;
        foreach (var cell in free)
        {
            var distance = Vector3.Distance(cell.transform.position, unit.transform.position);
            if (distance < best)
            {
                best = distance;
                target = cell;
            }
        }
        var old = unit.transform.localPosition;
        if (target == null)
        {
            Log.Error(unit.name + " 的位置 " + here + " 已有單位，而棋盤上沒有空的格子，只好留在原地！");
            return;
        }
        var to = target.transform.localPosition;
        Log.Info(unit.name + " 原本的位置為 " + Flat(old) + " 改為 " + Flat(to));
        unit.transform.localPosition = new Vector3(to.x, to.y, old.z);
    }

    /// <summary>Plays the change effect of the unit's side where the unit stands.</summary>
    public void Change_Eff(SceneObject unit)
    {
        var template = ResourceLib.LoadSceneCache<SceneObject>(MapUtility.IsPlayer(unit) ? _PLAYER_CHANGE : _ENEMY_CHANGE);
        if (template != null) Instantiate(template, unit.transform.localPosition, Quaternion.identity);
    }

    /// <summary>
    /// A copy of a party record for a battle: stats, HP, EXP, level, names, pictures and fight
    /// settings copied; the skill table, passive list, items and job skills are the record's own
    /// objects; everything else keeps a new record's defaults.
    /// </summary>
    public PropertyBasic PropertyCreat(PropertyBasic source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new PropertyBasic
        {
            SkillPoint1 = source.SkillPoint1,
            PropertyPoint1 = source.PropertyPoint1,
            Postion = source.Postion,
            PrefabName1 = source.PrefabName1,
            Strength1 = source.Strength1,
            Health1 = source.Health1,
            Speed1 = source.Speed1,
            Magic1 = source.Magic1,
            Defense1 = source.Defense1,
            Range1 = source.Range1,
            HP1 = source.HP1,
            MaxHP1 = source.MaxHP1,
            EXP1 = source.EXP1,
            Next_EXP1 = source.Next_EXP1,
            Level1 = source.Level1,
            Race1 = source.Race1,
            Name1 = source.Name1,
            ImagID1 = source.ImagID1,
            AttackImageID1 = source.AttackImageID1,
            FullImageID1 = source.FullImageID1,
            AutoActiveFlag1 = source.AutoActiveFlag1,
            CollaborationMain = source.CollaborationMain,
            CollaborationSecond = source.CollaborationSecond,
            ActiveSkill1 = source.ActiveSkill1,
            PassiveSkill1 = source.PassiveSkill1,
            AutoStyle1 = source.AutoStyle1,
            Weapon1 = source.Weapon1,
            Armor11 = source.Armor11,
            Armor21 = source.Armor21,
            Item11 = source.Item11,
            RaceBasicInformation1 = source.RaceBasicInformation1,
        };
    }

    private static SceneObject UnitTemplate(string? prefab)
    {
        var template = ResourceLib.LoadSceneCache<SceneObject>(prefab ?? "")
            ?? throw new InvalidOperationException("找不到單位樣板：" + prefab);
        return template.GetComponent<PlayerPoint>() != null ? template : throw new InvalidOperationException("單位樣板沒有 PlayerPoint：" + prefab);
    }

    // The side of the template already holds a unit of that name.
    private bool NameTaken(SceneObject template, string? name)
    {
        var turns = TurnController();
        return (MapUtility.IsPlayer(template) ? turns.PlayerList : turns.EnemyList).ContainsKey(name ?? "");
    }

    private PlayerMainData Progress() => (saveDataCS ?? SaveDataCS.Require()).MainData1;

    private RoundCountrol TurnController() =>
        roundCountrol ??= ComponentFinder<RoundCountrol>.current ?? throw new InvalidOperationException("戰場中沒有 RoundCountrol！");

    private static Vector2 Flat(Vector3 v) => new(v.x, v.y);
}
