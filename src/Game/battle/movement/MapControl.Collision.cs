using Engine;
using PropertyData;

// Collision code 4: the unit a blocked unit runs into takes collision damage.
public partial class MapControl
{
    /// <summary>
    /// The collision branch of the blocked-push resolution. No damage is dealt: the answer stays
    /// unset, so the walk ends on the last open cell before the block.
    /// </summary>
    private void CrashInto(MoveUseReturnCheck answer, List<SceneObject> all, SceneObject obj, SceneObject Main, int way, Vector2 pos,
        Move_Place Move, Magie mage, bool checkActive)
    {
    }
}
