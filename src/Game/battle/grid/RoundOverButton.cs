using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The HUD's end-turn button: a click ends the player's side unless it has already finished.
/// It is usable only while no unit is part-way through its action and input is not blocked.
/// </summary>
public class RoundOverButton : TurnStateButton, IPointerClickHandler
{
    protected override bool Usable(RoundCountrol round) => round.ActiveControlPoint1 == 0 && !round.stopallState;

    public void OnPointerClick(PointerEventData e)
    {
        if (_round == null) return;
        if (_round.OnlyCheckRoundOveryet(true))
        {
            Log.Warning("目前不可結束回合");
            return;
        }
        _round.EndPlayer();
    }
}
