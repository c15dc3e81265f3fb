using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>Board queries.</summary>
public static partial class MapUtility
{
    /// <summary>All active units, the "Player" side first when <paramref name="playersFirst"/>, else the "Enemy" side first.</summary>
    public static SceneObject[] FindRoles(bool playersFirst)
    {
        var players = SceneObject.FindObjectsWithTag("Player");
        var enemies = SceneObject.FindObjectsWithTag("Enemy");
        return playersFirst ? [.. players, .. enemies] : [.. enemies, .. players];
    }

    /// <summary>All active field objects (traps, pickups, switches).</summary>
    public static SceneObject[] FindTouches() => SceneObject.FindObjectsWithTag("SceneTouch");

    public static SceneObject[] FindStones() => SceneObject.FindObjectsWithTag("Stone");

    /// <summary>All active board cells.</summary>
    public static SceneObject[] FindGrids() => SceneObject.FindObjectsWithTag("gridnode");

    /// <summary>The object is a unit whose HP is above 0.</summary>
    public static bool IsAlive(SceneObject? obj)
    {
        if (obj == null) return false;
        var unit = obj.GetComponent<PlayerPoint>();
        return unit != null && unit.Data.HP1 > 0;
    }

    /// <summary>True when the object or one of its ancestors is tagged "Player".</summary>
    public static bool IsPlayer(SceneObject? obj)
    {
        for (var t = obj?.transform; t != null; t = t.parent)
            if (t.sceneObject.CompareTag("Player")) return true;
        return false;
    }
}
