using Engine;

/// <summary>
/// The stage's scripted changes of the board by round and checkpoint (stones created, moved,
/// destroyed), and where the stage's field objects may be placed at random.
/// </summary>
public class MapControlData : Behaviour
{
    /// <summary>Field objects the stage creates go on a random cell of <see cref="SceneObjPlace"/> instead of their own.</summary>
    public bool SceneObjRandomPlace;

    /// <summary>The cells field objects may be placed on; a cell taken by a field object leaves the list for the battle.</summary>
    public List<Vector2> SceneObjPlace = new();

    /// <summary>Runs the changes registered for the round and checkpoint (1 a player phase, 2 a field object named <paramref name="name"/>).</summary>
    public void Active(int round, int checkpoint, string name) =>
        Log.Info("場景變化：回合 " + round + "，檢查點 " + checkpoint + "，" + name);
}
