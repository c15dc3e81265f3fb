using Engine;

namespace Muro;

/// <summary>The hook a dialogue's animation calls at its end: the end acts exactly as a press of skip.</summary>
public class EndUse : Behaviour
{
    public void aniover()
    {
        var skip = ComponentFinder<Skip_v2>.Find();
        if (skip.Length > 0) skip[0].Click();
    }
}
