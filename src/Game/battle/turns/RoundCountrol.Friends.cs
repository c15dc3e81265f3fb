using Engine;

// Allied units that play themselves.
public partial class RoundCountrol
{
    /// <summary>While set, the end of an allied unit's action does not start the next one.</summary>
    public bool FirstOneFriendActive;

    public bool FirstOneFriendActive1 { get => FirstOneFriendActive; set => FirstOneFriendActive = value; }

    /// <summary>False while a living allied unit that plays itself has not yet acted this round.</summary>
    public bool FriendlyActiveCheck()
    {
        foreach (var (name, status) in PlayerList)
        {
            if (status.LiveOrDie || status.roundcount == CurrentRound) continue;
            var unit = SceneObject.Find(name)?.GetComponent<PlayerPoint>();
            if (unit != null && unit.Data.AutoActiveFlag1) return false;
        }
        return true;
    }
}
