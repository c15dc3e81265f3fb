using Engine;

/// <summary>Destroys its object <see cref="destroyTime"/> seconds of game time after the object starts.</summary>
public class DestroyTimed : Behaviour
{
    public float destroyTime;

    protected override void Start() => Destroy(sceneObject, destroyTime);
}
