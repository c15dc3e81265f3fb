using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>Board queries.</summary>
public static partial class MapUtility
{
    /// <summary>True when the object or one of its ancestors is tagged "Player".</summary>
    public static bool IsPlayer(SceneObject? obj)
    {
        for (var t = obj?.transform; t != null; t = t.parent)
            if (t.sceneObject.CompareTag("Player")) return true;
        return false;
    }
}
