using Engine;
using PropertyData;

/// <summary>A field object on the board: a trap, a pickup or a switch.</summary>
public partial class SceneTouch : Behaviour
{
    /// <summary>Already triggered.</summary>
    public bool control;
    /// <summary>Visibility class; 0 is a hidden object.</summary>
    public int SceneTouchClass = 1;
    public int SceneTouchStyle;
    public int SceneActiveStyle;
    public int ActiveTarget;
    public List<int> ActiveRound = new();
    public int Times;
    public int ActiveTargetStatus;
    /// <summary>Kind: 5 pickup, 6 switch, any other value a trap.</summary>
    public int SceneClass = 3;
    public string? TouchName;
    public PropertyBasic? TouchData;
    public bool StandOrNot;
    /// <summary>Checkpoint of the last touch: 1 a unit arrives on the object, 2 a unit stands by on it after its hit.</summary>
    public int checkpoint;

    public bool Control { get => control; set => control = value; }
    public int SceneTouchClass1 { get => SceneTouchClass; set => SceneTouchClass = value; }
    public int SceneTouchStyle1 { get => SceneTouchStyle; set => SceneTouchStyle = value; }
    public int SceneActiveStyle1 { get => SceneActiveStyle; set => SceneActiveStyle = value; }
    public int ActiveTarget1 { get => ActiveTarget; set => ActiveTarget = value; }
    public List<int> ActiveRound1 { get => ActiveRound; set => ActiveRound = value; }
    public int Times1 { get => Times; set => Times = value; }
    public int ActiveTargetStatus1 { get => ActiveTargetStatus; set => ActiveTargetStatus = value; }
    public int SceneClass1 { get => SceneClass; set => SceneClass = value; }
    public string? TouchName1 { get => TouchName; set => TouchName = value; }
    public PropertyBasic? TouchData1 { get => TouchData; set => TouchData = value; }
    public bool StandOrNot1 { get => StandOrNot; set => StandOrNot = value; }

    /// <summary>The skill chosen for the current round (the shared master record); null when none.</summary>
    public Magie? ActiveSkill { get; set; }

    /// <summary>The object has destroyed itself; a battle save skips it.</summary>
    public bool Dead { get; internal set; }

    /// <summary>Shows or hides the object: this component and the child "Local" with its art.</summary>
    public void SetVisible(bool visible)
    {
        enabled = visible;
        transform.Find("Local")?.sceneObject.SetActive(visible);
    }

    /// <summary>Hides a hidden-class object (class 0) once its moment has passed; nothing else changes.</summary>
    public void ActiveParOver()
    {
        if (SceneTouchClass == 0 && transform.Find("Local") != null) SetVisible(false);
    }
}
