using System.Collections;
using Engine;

namespace Muro;

/// <summary>Makes one copy of a template under a parent when its object comes to life, optionally after a delay.</summary>
public class PrefabInstantiator : Behaviour
{
    public const string WhenAwake = "Awake", WhenStart = "Start", WhenEnable = "OnEnable";

    /// <summary>When the copy is made: <see cref="WhenAwake"/>, <see cref="WhenStart"/> or, each time the component is enabled, <see cref="WhenEnable"/>.</summary>
    public string when = WhenEnable;
    /// <summary>Seconds of game time to wait first; 0 or less makes the copy at once.</summary>
    public float delay;
    public SceneObject? prefab;
    public Transform? parent;

    protected override void Awake() => On(WhenAwake);
    protected override void Start() => On(WhenStart);
    protected override void OnEnable() => On(WhenEnable);

    private void On(string trigger)
    {
        if (when != trigger || !prefab) return;
        if (delay > 0f) StartRoutine(CopyLater());
        else Copy();
    }

    private IEnumerator CopyLater()
    {
        yield return new WaitForSeconds(delay);
        Copy();
    }

    private void Copy()
    {
        if (!prefab) return;
        var copy = Instantiate(prefab!, parent, worldPositionStays: false);
        copy.name = prefab!.name;
    }
}
