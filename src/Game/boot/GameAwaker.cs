using System.Collections;
using Engine;

namespace Muro;

/// <summary>The app's first scene: hands over to the init scene "GameStart", where the boot runs.</summary>
public class GameAwaker : Behaviour
{
    protected override void Start() => StartRoutine(WaitMobileUnloadShaders());

    /// <summary>
    /// Two frames apart from the load, goes to the init scene. The renderer keeps no shader
    /// assets, so there is nothing to free in between.
    /// </summary>
    public IEnumerator WaitMobileUnloadShaders()
    {
        yield return null;
        yield return null;
        SceneSwitcher.GotoInit();
    }
}
