using System.Collections;
using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;

// The stage's scenario: the events of a round (units entering, leaving or changing, field objects
// created and removed, the weather), the unit events and item grants a field object sets off, and
// the small operations the spawning and the snapshot share.
public partial class MapControl
{
    private const string _FIELD_OBJECTS = "SceneObj";
    private const float _DESTROY_WAIT = 0.5f;

    /// <summary>A new round: its number shown and logged, then its unit events, field-object events and weather change.</summary>
    public void RoundIn(int round)
    {
        Round = round;
        ShowRound(round);
        Log.Info("現在回合為" + round);
        RoleInRoundCheck();
        SceneRoundCheck();
        WeatherCheck();
    }

    /// <summary>Runs the unit events of the current round, in list order.</summary>
    public void RoleInRoundCheck() => RoleInActive(RoleList.FindAll(r => r.Round1 == Round));

    /// <summary>Runs the field-object events of the current round, in list order.</summary>
    public void SceneRoundCheck() => SceneActive(SceneList.FindAll(s => s.Round1 == Round));

    /// <summary>Round unit events: 1 a unit enters (a party member's template brings a copy of its record), 2 one leaves, 3 one changes.</summary>
    public void RoleInActive(List<MapRoleControl> events)
    {
        foreach (var record in events)
        {
            Log.Info("符合了回合為" + record.Round1 + "狀態為" + record.Flag1);
            switch (record.Flag1)
            {
                case 1: CreatRole(record, 2); break;
                case 2: DeletRole(record); break;
                case 3: ChangeRole(record); break;
            }
        }
    }

    /// <summary>Unit events a field object or a dialogue sets off: 1 a unit enters with the record's own data, 2 one leaves, 3 one changes.</summary>
    public void TouchRoleInActive(List<MapRoleControl> events)
    {
        foreach (var record in events)
        {
            Log.Info("符合了回合為" + record.Round1 + "狀態為" + record.Flag1);
            switch (record.Flag1)
            {
                case 1: ActiveCreatRole(record); break;
                case 2: DeletRole(record); break;
                case 3: ChangeRole(record); break;
            }
        }
    }

    /// <summary>Runs, once each, the unit events set off by the field object <paramref name="name"/>.</summary>
    public void RoleListCheck(string name)
    {
        var events = SceneUseRoleList.FindAll(r => r.ActviePrefab1 == name);
        if (events.Count == 0) return;
        Log.Info("觸碰到場景所以有目標必須變動");
        TouchRoleInActive(events);
        foreach (var record in events) SceneUseRoleList.Remove(record);
    }

    /// <summary>
    /// Takes the unit named by the record off the board: out of the buff blink registry and its
    /// side table, and destroyed. When it is the unit the AI is playing, the turn loop is re-armed
    /// and, if that was the last of its side still to act, the side ends half a second later.
    /// </summary>
    public void DeletRole(MapRoleControl record)
    {
        var name = record.RoleData1.Name1 ?? "";
        var unit = SceneObject.Find(name);
        if (unit == null) return;
        ComponentFinder<TimeCheck_Buff>.Find().FirstOrDefault()?.Playerlist.Remove(name);
        var turns = TurnController();
        var ai = ComponentFinder<AutoActive>.Find().FirstOrDefault();
        var played = ai != null && ai.Master1 != null && ai.Master1 && ai.Master1!.name == name;
        if (!played)
        {
            turns.DestroyPlayer(unit);
            Destroy(unit);
            return;
        }
        Log.Info("刪除了腳色");
        var isPlayer = MapUtility.IsPlayer(unit);
        turns.DestroyPlayer(unit);
        Destroy(unit);
        ai!.NPCActiveCheck(isPlayer);
        if (!turns.OnlyCheckRoundOveryet(isPlayer)) return;
        Log.Info("被刪除的是該方最後一個行動的角色，" + _DESTROY_WAIT + " 秒後結束該方回合。");
        StartRoutine(DestroyWait(isPlayer));
    }

    /// <summary>Half a second, then input freed and the end-of-side test of that side.</summary>
    public IEnumerator DestroyWait(bool isPlayer)
    {
        yield return new WaitForSeconds(_DESTROY_WAIT);
        var turns = TurnController();
        turns.stopall(false, 0);
        turns.CheckRoundOveryet(isPlayer);
    }

    /// <summary>
    /// Changes the unit named by the record: moved to the record's cell when both its coordinates
    /// are set, the change effect, the record's stats added to the unit's, and its skills replaced
    /// when the record brings any.
    /// </summary>
    public void ChangeRole(MapRoleControl record)
    {
        var unit = SceneObject.Find(record.RoleData1.Name1 ?? "");
        if (unit == null) return;
        var at = record.Postion1;
        if (at.x != 0 && at.y != 0) unit.transform.localPosition = new Vector3(at.x, at.y, 0);
        Change_Eff(unit);
        var data = unit.GetComponent<PlayerPoint>()!.GetData();
        var delta = record.RoleData1;
        data.Strength1 += delta.Strength1;
        data.Health1 += delta.Health1;
        data.Speed1 += delta.Speed1;
        data.Magic1 += delta.Magic1;
        data.Defense1 += delta.Defense1;
        data.Range1 += delta.Range1;
        data.HP1 += delta.HP1;
        data.MaxHP1 += delta.MaxHP1;
        if (delta.ActiveSkill1.Count == 0) return;
        data.ActiveSkill1 = delta.ActiveSkill1;
        ComponentFinder<CreMap>.Find().FirstOrDefault()?.CheckSkill(unit);
    }

    /// <summary>
    /// A unit a field object or a dialogue brings: made from the record's own data as every stage
    /// unit is made, counted as having acted when the AI plays it, and given the weather in force.
    /// </summary>
    public SceneObject ActiveCreatRole(MapRoleControl record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var unit = Spawn(record.prefabname, record.RoleData1, record.Postion1, null);
        if (record.RoleData1.AutoActiveFlag1) unit.GetComponent<Drag>()?.CreateStandBy();
        return unit;
    }

    /// <summary>Field-object events: 1 create, 2 delete, 4 create with the record's touch settings.</summary>
    public void SceneActive(List<MapItemControl> events)
    {
        foreach (var record in events)
        {
            switch (record.Flag1)
            {
                case 1:
                    CreatScene(record);
                    break;
                case 2:
                    DeletScene(record);
                    break;
                case 4:
                    CreatScene(record);
                    Log.Info(record.Name);
                    var touch = SceneObject.Find(record.Name ?? "")?.GetComponent<SceneTouch>();
                    if (touch != null) touch.SceneClass1 = record.SceneClass11;
                    break;
            }
        }
    }

    /// <summary>
    /// Creates a field object at its record's cell, or, when the scene places field objects at
    /// random, on a free cell of its list (the record's cell when none is left), and moves it off a
    /// taken cell.
    /// </summary>
    public SceneObject CreatScene(MapItemControl record)
    {
        var position = new Vector3(record.X, record.Y, record.Z);
        if (ComponentFinder<MapControlData>.Find().FirstOrDefault() is { SceneObjRandomPlace: true })
        {
            var cell = ScenePlaceCheckPlace();
            if (cell != Vector2.zero) position = new Vector3(cell.x, cell.y, 0);
            else Log.Warning("場景物件 " + record.Name + " 沒有可隨機擺放的空格子，放在它自己的格子上。");
        }
        var created = InstantiateScene(record, position);
        CheckPostion(created);
        return created;
    }

    /// <summary>
    /// A cell for a randomly placed field object: the scene's candidate cells, from which every cell
    /// a field object stands on is taken out for good, then one drawn at random; (0, 0) when none is left.
    /// </summary>
    public Vector2 ScenePlaceCheckPlace()
    {
        var data = ComponentFinder<MapControlData>.Find().FirstOrDefault();
        var cells = data?.SceneObjPlace;
        if (cells == null || cells.Count == 0) return Vector2.zero;
        foreach (var obj in MapUtility.FindTouches())
        {
            var local = obj.transform.localPosition;
            var taken = cells.FindIndex(c => c.x == local.x && c.y == local.y);
            if (taken >= 0) cells.RemoveAt(taken);
        }
        return cells.Count == 0 ? Vector2.zero : cells[Engine.Random.Range(0, cells.Count)];
    }

    /// <summary>Destroys the field object named by the record, if there is one.</summary>
    public void DeletScene(MapItemControl record)
    {
        var found = SceneObject.Find(record.Name ?? "");
        if (found != null) Destroy(found);
    }

    /// <summary>
    /// Creates the field object of a record at <paramref name="position"/>: its stage record is the
    /// record itself; a record of flag 4 hands over its touch settings, draws the object's skill and
    /// hides it when it should; the object hangs under "SceneObj", named by the record.
    /// </summary>
    public SceneObject InstantiateScene(MapItemControl record, Vector3 position)
    {
        Log.Info("建立場景物件名稱為 " + record.Name + "，CLASS 是" + record.SceneClass11 + "，型態為" + record.Flag1 + "，控制旗標為" + record.Control);
        var template = ResourceLib.LoadSceneCache<SceneObject>(record.Prefabname ?? "")
            ?? throw new InvalidOperationException("找不到場景物件樣板：" + record.Prefabname);
        var created = Instantiate(template, position, Quaternion.identity);
        var id = created.GetComponent<SceneID>();
        if (id != null) id.Scenedata1 = record;
        var touch = created.GetComponent<SceneTouch>();
        if (record.Flag1 == 4 && touch != null)
        {
            touch.SceneClass1 = record.SceneClass11;
            touch.Control = record.Control;
            touch.SceneTouchClass1 = record.SceneTouchClass1;
            touch.SceneTouchStyle1 = record.SceneTouchStyle1;
            touch.SceneActiveStyle1 = record.SceneActiveStyle1;
            touch.ActiveTargetStatus1 = record.ActiveTargetStatus1;
            touch.TouchName1 = record.TouchName1;
            touch.TouchData1 = record.TouchData1;
            touch.ActiveRound1 = record.ActiveRound1;
            touch.Times1 = record.Times1;
            touch.ActiveTarget1 = record.ActiveTarget1;
            touch.StandOrNot1 = record.StandOrNot1;
            touch.SceneSkillChose();
            touch.ActiveParOver();
        }
        var parent = SceneObject.Find(_FIELD_OBJECTS);
        if (parent != null) created.transform.SetParent(parent.transform, true);
        created.name = record.Name ?? "";
        var local = created.transform.localPosition;
        created.transform.localPosition = new Vector3(local.x, local.y, record.Z);
        return created;
    }

    /// <summary>Redraws a unit's HP bar from its record.</summary>
    public void Check_HP(SceneObject unit)
    {
        var point = unit.GetComponent<PlayerPoint>();
        point?.SetHPBar(point.GetData().HP1, false);
    }

    /// <summary>Marks an AI-played unit of a style of its own: the rage mark under its child "Audio".</summary>
    public void CreatSpecialEff(SceneObject unit)
    {
        var template = ResourceLib.LoadSceneCache<SceneObject>("Role_EnemyRage");
        if (template == null) return;
        var mark = Instantiate(template);
        mark.transform.SetParent((unit.transform.Find("Audio") ?? unit.transform), false);
    }
}
