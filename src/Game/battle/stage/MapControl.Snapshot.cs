using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// A saved battle put back on the board: the save driver rebuilds the saved units, field objects
// and stones through these operations, and half a second after the restore began the round's own
// values follow.
public partial class MapControl : IStageRestore
{
    private const float _RESTORE_WAIT = 0.5f;

    /// <summary>
    /// Creates a saved unit on its saved cell with its saved record (weather and effects included),
    /// the skills rebuilt, with its side's parent, its name, its depth, skill buttons, HP bar and rage
    /// mark. Balance and defeat help change nothing while the load runs. It is not moved off a taken
    /// cell, not added to the side tables (the restored turn state holds it) and given no weather.
    /// </summary>
    public SceneObject CreatRoleLoadUse(MapRoleControl record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var data = record.RoleData1;
        var unit = Instantiate(UnitTemplate(record.prefabname), record.Postion1, Quaternion.identity);
        unit.GetComponent<PlayerPoint>()!.AssignData(data);
        if (MapUtility.IsEnemy(unit))
        {
            BalanceSet(data);
            TargetPropertyDown(data);
        }
        skillrebuild(data);
        var side = SceneObject.Find(unit.tag);
        if (side != null) unit.transform.SetParent(side.transform, true);
        unit.name = data.Name1 ?? "";
        var local = unit.transform.localPosition;
        unit.transform.localPosition = new Vector3(local.x, local.y, record.Postion1.z);
        ComponentFinder<CreMap>.Find().FirstOrDefault()?.CheckSkill(unit);
        Check_HP(unit);
        if (data.AutoActiveFlag1 && data.AutoStyle1 != 0) CreatSpecialEff(unit);
        return unit;
    }

    /// <summary>Creates a saved field object on its saved cell; a record of flag 4 hands its saved settings over again.</summary>
    public void CreatSceneLLoad(MapItemControl record)
    {
        ArgumentNullException.ThrowIfNull(record);
        InstantiateScene(record, new Vector3(record.X, record.Y, record.Z));
    }

    /// <summary>Creates a saved stone from its template under "Player" at (X, Y, 0); a stone without a name is skipped.</summary>
    public void CreatStoneElse(SaveData.StoneSaveClass stone)
    {
        ArgumentNullException.ThrowIfNull(stone);
        if (string.IsNullOrEmpty(stone.Name)) return;
        MakeStone(stone.Name, new Vector2(stone.X1, stone.Y1));
    }

    /// <summary>
    /// Half a second after the restore began, after it in that frame: the restored round on the HUD,
    /// the load hand-over cleared, the battle past its round-1 save, and the defeat help given to the
    /// enemies of a save made in round 1. A save of a later round was made after the round-1
    /// weakening, so its enemies already carry it and are not weakened again.
    /// </summary>
    public IEnumerator LoadRoundData()
    {
        yield return new WaitForSeconds(_RESTORE_WAIT);
        var round = TurnController().MasterRoundCountrol1.roundcount;
        ShowRound(round);
        var live = saveDataCS ?? SaveDataCS.Require();
        live.Control = false;
        live.Count = 0;
        Savelocalfalg = true;
        if (round != 1f)
        {
            Log.Info("第 " + round + " 回合的存檔，敵人已帶著失敗協助的削弱，不再削弱。");
            yield break;
        }
        foreach (var enemy in MapUtility.FindEnemies())
        {
            var point = enemy.GetComponent<PlayerPoint>();
            if (point != null) TargetPropertyDown(point.GetData());
        }
    }

    /// <summary>A stone from the per-scene cache template of its name, under "Player" at local (x, y, 0), named for the next save; none when the template is missing (logged).</summary>
    internal static SceneObject? MakeStone(string name, Vector2 place)
    {
        var template = ResourceLib.LoadSceneCache<SceneObject>(name, true);
        if (template == null) return null;
        var stone = Instantiate(template);
        var parent = SceneObject.Find(MapUtility.PLAYER_TAG);
        if (parent != null) stone.transform.SetParent(parent.transform, false);
        stone.transform.localPosition = new Vector3(place.x, place.y, 0);
        var id = stone.GetComponent<StoneID>() ?? stone.AddComponent<StoneID>();
        id.Name1 = name;
        return stone;
    }
}
