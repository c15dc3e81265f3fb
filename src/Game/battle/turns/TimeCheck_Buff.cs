using Engine;

/// <summary>The blink clock of the units' buff icons, one per battle scene.</summary>
public partial class TimeCheck_Buff : Behaviour
{
    private bool checkpoint;
    private OrderedDictionary<string, SceneObject> playerlist = new();

    /// <summary>The current blink phase.</summary>
    public bool Checkpoint { get => checkpoint; set => checkpoint = value; }

    /// <summary>Units whose icons blink, by object name.</summary>
    public OrderedDictionary<string, SceneObject> Playerlist { get => playerlist; set => playerlist = value; }
}
