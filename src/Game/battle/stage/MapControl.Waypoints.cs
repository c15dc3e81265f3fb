using Engine;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;

// The victory and defeat checks a stand-by can meet: a named unit ending its action on a waypoint.
public partial class MapControl
{
    /// <summary>Victory of kind 4: a unit of the player's side whose role key is the condition's first name ends its action on one of its cells.</summary>
    public void WinCheckFour_WaypointArrived(SceneObject unit)
    {
        if (!Running || !MapUtility.IsPlayer(unit)) return;
        var met = WaypointReached(WinActiveList, unit);
        if (met != null) Win(met);
    }

    /// <summary>Defeat of kind 4: any unit whose role key is the condition's first name ends its action on one of its cells.</summary>
    public void LoseCheckFour_WaypointArrived(SceneObject unit)
    {
        if (!Running) return;
        if (WaypointReached(LoseActiveList, unit) != null) Lose();
    }

    // The first condition of kind 4 for the unit's role key that lists the unit's cell; cells compared whole.
    private static MapWinOrLoseControl? WaypointReached(List<MapWinOrLoseControl> conditions, SceneObject unit)
    {
        var key = unit.GetComponent<PlayerPoint>()?.GetData().PrefabName1;
        var cell = MathExtension.ToGrid(unit.transform.localPosition);
        foreach (var condition in conditions)
        {
            if (condition.flag != 4 || condition.RoleName.Count == 0 || condition.RoleName[0] != key) continue;
            foreach (var place in condition.WinPlace)
                if (MathExtension.ToGrid(place) == cell) return condition;
        }
        return null;
    }
}
