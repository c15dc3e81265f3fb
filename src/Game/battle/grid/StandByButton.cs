using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The HUD's stand-by button: the selected unit, not yet moved, ends its action where it stands:
/// its flank attacks are carried out, or the field object under it fires with the stand-by set.
/// It is usable only while a unit is selected, has not moved, and input is not blocked.
/// </summary>
public class StandByButton : TurnStateButton, IPointerClickHandler
{
    protected override bool Usable(RoundCountrol round) =>
        round.ActiveControlPoint1 == 0 && !round.stopallState && round.TriggerName != "";

    public void OnPointerClick(PointerEventData e)
    {
        if (_round == null || string.IsNullOrEmpty(_round.TriggerName)) return;
        var unit = SceneObject.Find(_round.TriggerName);
        var drag = unit != null ? unit.GetComponent<Drag>() : null;
        var point = unit != null ? unit.GetComponent<PlayerPoint>() : null;
        if (drag == null || point == null)
        {
            Log.Warning("待機的棋子不在場上：" + _round.TriggerName);
            return;
        }
        drag.Cleararrow();
        var touch = MapUtility.FindTouch(unit!);
        if (touch == null) drag.CollaborationAttack(true);
        else touch.Active(1, unit!.name, point.GetData(), true);
    }
}
