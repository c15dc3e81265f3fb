using Engine;
using PropertyData;

// Collision code 3: a blocked unit shoves the units lined up ahead of it along.
public partial class MapControl
{
    /// <summary>
    /// The push-together branch of the blocked-push resolution. Nobody is shoved: the answer stays
    /// unset, so the walk ends on the last open cell before the block.
    /// </summary>
    private void PushTogether(MoveUseReturnCheck answer, List<SceneObject> all, SceneObject obj, SceneObject Main, int way, Move_Place Move,
        Magie mage, bool checkActive)
    {
    }
}
