using Engine;
using PropertyData;

// The settings a stage record hands to its field object, and the skill the object draws for a round.
public partial class SceneTouch
{
    /// <summary>The skill drawn for the coming round; none for a pickup or an object without skills.</summary>
    public Magie? ActiveSkill;

    public int SceneClass1 { get => SceneClass; set => SceneClass = value; }
    public bool Control { get => control; set => control = value; }
    public int SceneTouchClass1 { get => SceneTouchClass; set => SceneTouchClass = value; }
    public int SceneTouchStyle1 { get => SceneTouchStyle; set => SceneTouchStyle = value; }
    public int SceneActiveStyle1 { get => SceneActiveStyle; set => SceneActiveStyle = value; }
    public int ActiveTargetStatus1 { get => ActiveTargetStatus; set => ActiveTargetStatus = value; }
    public string? TouchName1 { get => TouchName; set => TouchName = value; }
    public PropertyBasic? TouchData1 { get => TouchData; set => TouchData = value; }
    public List<int> ActiveRound1 { get => ActiveRound; set => ActiveRound = value; }
    public int Times1 { get => Times; set => Times = value; }
    public int ActiveTarget1 { get => ActiveTarget; set => ActiveTarget = value; }
    public bool StandOrNot1 { get => StandOrNot; set => StandOrNot = value; }

    /// <summary>Draws the skill of the coming round: a uniformly drawn id of the stage record's list, then the first master skill of that id.</summary>
    public void SceneSkillChose()
    {
        ActiveSkill = null;
        var ids = GetComponent<SceneID>()?.Scenedata1.SkillName1;
        if (ids == null || ids.Count == 0) return;
        var id = ids[Engine.Random.Range(0, ids.Count)];
        ActiveSkill = SaveDataCS.Require().SkillList1.Find(s => s.MID1 == id);
    }
}
