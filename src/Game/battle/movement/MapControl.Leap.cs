using Engine;
using PropertyData;

// Push rules that move the caster: a scatter, or a leap away from or toward the units it hit.
public partial class MapControl
{
    /// <summary>The caster's move by the rule <paramref name="Move"/>: the caster stays where it is.</summary>
    public MoveUseReturnCheck Move_Active_M(List<SceneObject> HurtList, List<SceneObject> all, Move_Place Move, SceneObject obj, Magie mage,
        SceneObject ActiveTarget, bool check) => new();
}
