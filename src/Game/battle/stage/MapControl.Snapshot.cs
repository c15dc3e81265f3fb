using System.Collections;
using Engine;
using Muro.Sorvenhallow.FightMap;

// What a loaded battle restores after the save driver has rebuilt the board.
public partial class MapControl
{
    private const float _RESTORE_WAIT = 0.5f;

    /// <summary>
    /// Half a second after the restore began: the restored round on the HUD, the load hand-over
    /// cleared, the battle past its round-1 save, the defeat help on every enemy.
    /// </summary>
    public IEnumerator LoadRoundData()
    {
        yield return new WaitForSeconds(_RESTORE_WAIT);
        ShowRound(TurnController().MasterRoundCountrol1.roundcount);
        var live = saveDataCS ?? SaveDataCS.Require();
        live.Control = false;
        live.Count = 0;
        Savelocalfalg = true;
        foreach (var enemy in MapUtility.FindEnemies())
        {
            var point = enemy.GetComponent<PlayerPoint>();
            if (point != null) TargetPropertyDown(point.GetData());
        }
    }
}
