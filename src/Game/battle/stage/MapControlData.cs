using Engine;

/// <summary>The stage's scripted changes of the board by round and checkpoint (stones created, moved, destroyed).</summary>
public class MapControlData : Behaviour
{
    /// <summary>Runs the changes registered for the round and checkpoint (1 a player phase, 2 a field object named <paramref name="name"/>).</summary>
    public void Active(int round, int checkpoint, string name) =>
        Log.Info("場景變化：回合 " + round + "，檢查點 " + checkpoint + "，" + name);
}
