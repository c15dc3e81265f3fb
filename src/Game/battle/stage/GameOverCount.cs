/*
 * Holds plain state: a restart click writes the count, scene name and declined flag into save slot
 * 0, and the help button stays hidden while Count1 is below 3.
 */
using Engine;

/// <summary>The defeats counted in one battle scene, for the defeat help.</summary>
[Serializable]
public class GameOverCount
{
    public int Count;
    public string? MapName;
    public bool DontNeed;
    public bool ActiveHelp;

    public int Count1 { get => Count; set => Count = value; }
    public string? MapName1 { get => MapName; set => MapName = value; }

    public bool DontNeed1
    {
        get => DontNeed;
        set
        {
            // Logs on each assignment, even of an unchanged value; writing the field directly logs
            // nothing.
            Log.Info("不需要拯救被變動為" + value);
            DontNeed = value;
        }
    }

    public bool ActiveHelp1 { get => ActiveHelp; set => ActiveHelp = value; }
}
