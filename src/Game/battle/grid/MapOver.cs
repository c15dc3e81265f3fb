using Engine;
using Muro;

/// <summary>The result screen's starter: when the screen first opens, the battle is settled and the board stops taking input.</summary>
public class MapOver : Behaviour
{
    protected override void Start()
    {
        ComponentFinder<MapControl>.current?.MapOverWin();
        ComponentFinder<RoundCountrol>.current?.stopall(true, 0);
    }
}
