using System.Collections;
using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// A HUD button that follows the turn controller's state at the end of every frame for its whole
/// life: its component and its widget are switched on only while pressing it makes sense. Without a
/// turn controller the button is left as the scene set it.
/// </summary>
public abstract class TurnStateButton : Behaviour
{
    protected RoundCountrol? _round;

    protected override void Start()
    {
        _round = ComponentFinder<RoundCountrol>.current;
        if (_round != null) StartRoutine(WaitCheck());
    }

    /// <summary>Whether the button may be pressed in the turn controller's present state.</summary>
    protected abstract bool Usable(RoundCountrol round);

    /// <summary>Keeps the button's usability in step with the turn controller, every frame for its whole life.</summary>
    public IEnumerator WaitCheck()
    {
        var button = GetComponent<Selectable>();
        var old = true;
        while (_round != null)
        {
            var now = Usable(_round);
            if (now != old)
            {
                old = now;
                enabled = now;
                if (button != null) button.interactable = now;
            }
            yield return WaitForEndOfFrame.instance;
        }
    }
}
