using Engine;
using PropertyData;

// Moves that leave the line from the caster: sideways slides and scatters to a random open cell.
public partial class MapControl
{
    /// <summary>
    /// The landing of a slide of <paramref name="obj"/> in sector <paramref name="way"/>: the unit
    /// keeps its cell, which is booked. The unit is not marked as dealt with, so it still blocks.
    /// </summary>
    public Vector2 CheckMoveTarget_S(List<SceneObject> all, SceneObject obj, Move_Place move, int way)
    {
        var landing = PositionOf(obj);
        Book(obj, landing);
        return landing;
    }

    /// <summary>
    /// The landing of a scatter of <paramref name="obj"/>: the unit keeps its cell, which is booked,
    /// and is marked as dealt with.
    /// </summary>
    public Vector2 CheckMoveTarget_R(List<SceneObject> all, SceneObject obj, Move_Place move)
    {
        var landing = PositionOf(obj);
        Book(obj, landing);
        MarkMoved(obj);
        return landing;
    }
}
