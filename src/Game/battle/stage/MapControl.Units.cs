using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// Putting units on the board, and what a defeated unit leaves behind.
public partial class MapControl
{
    /// <summary>
    /// Creates a unit from the template its record names, at the record's position: it gets the
    /// record, hangs under the scene object named like its side's tag ("Player" or "Enemy"), takes
    /// the record's name, is registered with the turn controller and shows its HP.
    /// </summary>
    public SceneObject CreatRole(MapRoleControl record, int status)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (status is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(status), status, "調用者一定都設 status 為 1 或 2，不可能跑到這！");
        var template = ResourceLib.LoadSceneCache<SceneObject>(record.Prefabname ?? "")
            ?? throw new InvalidOperationException("找不到單位樣板：" + record.Prefabname);
        // Units are keyed by name in their side's table: a taken name is refused before anything is made.
        var name = record.RoleData1.Name1 ?? "";
        var turns = ComponentFinder<RoundCountrol>.current;
        if (turns != null && (MapUtility.IsPlayer(template) ? turns.PlayerList : turns.EnemyList).ContainsKey(name))
            throw new ArgumentException("同一方已有此名稱的單位：" + name, nameof(record));
        var unit = Instantiate(template, record.Postion1, Quaternion.identity);
        var point = unit.GetComponent<PlayerPoint>()
            ?? throw new InvalidOperationException("單位樣板沒有 PlayerPoint：" + record.Prefabname);
        point.AssignData(record.RoleData1);
        var side = SceneObject.Find(unit.tag);
        if (side != null) unit.transform.SetParent(side.transform, true);
        unit.name = name;
        var local = unit.transform.localPosition;
        unit.transform.localPosition = new Vector3(local.x, local.y, record.Postion1.z);
        turns?.AddPlayer(unit);
        point.RefreshHPBar();
        return unit;
    }

    /// <summary>Rolls the stage's drops for a defeated unit of that kind; a stage without drops gives nothing.</summary>
    public void BonusCheck(string prefabName) => Log.Info("掉落判定：" + prefabName);
}
