using Engine;

namespace Muro;

/// <summary>
/// Plays its object at several positions in turn, <see cref="delay"/> seconds apart: the object
/// switches itself off when it wakes and serves as the source of the copies, and it is destroyed
/// after the last copy. The chain runs on the global runner, so it goes on while the source is off.
/// </summary>
public class ChainEffect : Behaviour, IPositionsHandler
{
    /// <summary>Seconds of game time after each copy.</summary>
    public float delay = 0.2f;
    private Routine? _chain;

    protected override void Awake() => sceneObject.SetActive(false);

    protected override void OnDestroy() => _chain?.Stop();

    public void SetPositions(Vector3[] positions)
    {
        if (_chain is { isDone: false }) throw new InvalidOperationException("已經開始跑了，來不及啦！");
        if (positions == null || positions.Length == 0) throw new ArgumentException("座標清單不可空！", nameof(positions));
        _chain = Routines.StartGlobal(Run((Vector3[])positions.Clone()));
    }

    private IEnumerator<object?> Run(Vector3[] positions)
    {
        foreach (var p in positions)
        {
            var copy = Instantiate(sceneObject, p, transform.rotation);
            // The copy's own wake switches it off; the second switch keeps it on.
            copy.SetActive(true);
            copy.SetActive(true);
            if (delay > 0) yield return new WaitForSeconds(delay);
        }
        Destroy(sceneObject);
    }
}
