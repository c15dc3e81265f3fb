using Engine;

namespace Muro;

/// <summary>A target for template events that must call something and do nothing.</summary>
public class NoOperation : Behaviour
{
    public void DoNothing() { }
}
