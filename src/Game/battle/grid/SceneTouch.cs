using Engine;
using PropertyData;

/// <summary>A field object on the board: a trap, a pickup or a switch.</summary>
public partial class SceneTouch : Behaviour, IDigestSource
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

    /// <summary>The object's state in the world's digest: spent, uses, who touched it last, occupancy and the skill of the round.</summary>
    public void AddTo(StateDigest digest) =>
        digest.Add(name).Add(control).Add(Times).Add(checkpoint).Add(TouchName).Add(StandOrNot).Add(Dead).Add(ActiveSkill?.MID1);
}
