using Engine;

// Allied units that play themselves, and the block of battle input while something else has the screen.
public partial class RoundCountrol
{
    private const float _FORCE_STOP_MARGIN = 0.5f;

    /// <summary>While set, the end of an allied unit's action does not start the next one.</summary>
    public bool FirstOneFriendActive;

    private float _forceStopEnd;

    public bool FirstOneFriendActive1 { get => FirstOneFriendActive; set => FirstOneFriendActive = value; }

    /// <summary>Battle input is blocked.</summary>
    public bool stopControl { get; private set; }

    /// <summary>False while a living allied unit that plays itself has not yet acted this round.</summary>
    public bool FriendlyActiveCheck()
    {
        foreach (var (name, status) in PlayerList)
        {
            if (status.LiveOrDie || !status.roundStatus) continue;
            var unit = SceneObject.Find(name)?.GetComponent<PlayerPoint>();
            if (unit != null && unit.Data.AutoActiveFlag1) return false;
        }
        return true;
    }

    /// <summary>
    /// Blocks or unblocks battle input; ignored while a forced block runs. A block with
    /// <paramref name="forceStopTime"/> &gt; 0 lasts at least that long plus half a second of game time.
    /// </summary>
    public void stopall(bool stopControl, float forceStopTime = 0f)
    {
        if (Time.time < _forceStopEnd) return;
        this.stopControl = stopControl;
        if (stopControl && forceStopTime > 0f) _forceStopEnd = Time.time + forceStopTime + _FORCE_STOP_MARGIN;
    }
}
