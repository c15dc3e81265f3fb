using Engine;

/// <summary>A battle-scene control that ends the round at once (bound to a control in the scene).</summary>
public class overRound : Behaviour
{
    public void nextround() => SceneObject.Find("Main Camera")?.GetComponent<RoundCountrol>()?.roundover();
}
