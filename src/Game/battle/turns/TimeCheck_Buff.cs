using Engine;

/// <summary>
/// The blink clock of the units' buff icons, one per battle scene, beside the turn controller:
/// it flips its phase every <see cref="timeend"/> seconds of game time and lets every listed unit
/// light its next icon.
/// </summary>
public partial class TimeCheck_Buff : Behaviour
{
    /// <summary>Length of one blink phase in seconds.</summary>
    public float timeend = 1f;

    private bool checkpoint;

    /// <summary>Time spent in the current phase.</summary>
    public float timecheck;

    private OrderedDictionary<string, SceneObject> playerlist = new();

    /// <summary>The current blink phase.</summary>
    public bool Checkpoint { get => checkpoint; set => checkpoint = value; }

    /// <summary>Units whose icons blink, by object name.</summary>
    public OrderedDictionary<string, SceneObject> Playerlist { get => playerlist; set => playerlist = value; }

    protected override void Update()
    {
        timecheck += Time.deltaTime;
        if (timecheck >= timeend)
        {
            checkpoint = !checkpoint;
            timecheck = 0f;
        }
        if (playerlist.Count == 0) return;
        // By index: a unit's blink may free its last slot and leave the list.
        for (var i = 0; i < playerlist.Count; i++)
        {
            var unit = playerlist.GetAt(i).Value;
            // A unit whose object is gone is passed over.
            if (unit == null) continue;
            unit.GetComponent<PlayerPoint>()?.BuffShine(checkpoint);
        }
    }
}
