using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// The stage's events of a round: units entering, field objects created and removed. Units
// leaving or changing, field objects placed on random cells and the events a field object sets
// off are not run here yet.
public partial class MapControl
{
    private const string _FIELD_OBJECTS = "SceneObj";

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

    /// <summary>Unit events: 1 a unit enters (a party member's template brings a copy of its record).</summary>
    public void RoleInActive(List<MapRoleControl> events)
    {
        foreach (var record in events)
        {
            Log.Info("符合了回合為" + record.Round1 + "狀態為" + record.Flag1);
            if (record.Flag1 == 1) CreatRole(record, 2);
            else Log.Warning($"回合事件 {record.Flag1}（{record.RoleData1.Name1}）尚未執行。");
        }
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

    /// <summary>Creates a field object at its record's cell and moves it off a taken cell.</summary>
    public SceneObject CreatScene(MapItemControl record)
    {
        var created = InstantiateScene(record, new Vector3(record.X, record.Y, record.Z));
        CheckPostion(created);
        return created;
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
