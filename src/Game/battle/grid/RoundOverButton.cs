using System.Collections;
using Engine;
using Muro;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The HUD's end-turn button: a click ends the player's side unless it has already finished.
/// It is usable only while no unit is part-way through its action and input is not blocked.
/// </summary>
public class RoundOverButton : Behaviour, IPointerClickHandler
{
    private RoundCountrol? _round;

    protected override void Start()
    {
        _round = ComponentFinder<RoundCountrol>.current;
        if (_round != null) StartRoutine(WaitCheck());
    }

    /// <summary>Keeps the button's usability in step with the turn controller, every frame for its whole life.</summary>
    public IEnumerator WaitCheck()
    {
        var button = GetComponent<Selectable>();
        var old = true;
        while (_round != null)
        {
            var now = _round.ActiveControlPoint1 == 0 && !_round.stopallState;
            if (now != old)
            {
                old = now;
                enabled = now;
                if (button != null) button.interactable = now;
            }
            yield return WaitForEndOfFrame.instance;
        }
    }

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
