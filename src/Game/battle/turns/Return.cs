using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

/// <summary>A battle-scene control that goes back to the board: HUD page 0, every unit touchable, input free.</summary>
public class Return : Behaviour
{
    public void ReturnPlay()
    {
        MapUtility.mainAnimator?.SetInteger("Page", 0);
        foreach (var unit in MapUtility.FindRoles(true))
        {
            var trigger = unit.GetComponent<EventTrigger>();
            if (trigger != null) trigger.enabled = true;
        }
        ComponentFinder<RoundCountrol>.current?.stopall(false, 0);
    }
}
