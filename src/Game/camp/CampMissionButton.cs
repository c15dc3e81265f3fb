using Engine;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// Shows and starts mission number <see cref="place"/> of the camp's mission list; beyond the
/// list it shows no title and ignores clicks. A click goes to the mission's scene.
/// </summary>
public class CampMissionButton : SceneGotoButton
{
    /// <summary>1-based place in the mission list.</summary>
    public int place = 1;

    private CampManager? _hub;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        // The title field shows the bound mission only, never the camp's own title.
        var text = GetComponentInChildren<Text>(true);
        if (text != null) text.sceneObject.AddComponent<SceneTitleField>().enabled = false;
        _hub.onMissionsChanged += Bind;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onMissionsChanged -= Bind;
    }

    private void Bind(IReadOnlyList<SceneData> missions) =>
        Setup(place >= 1 && place <= missions.Count ? missions[place - 1] : null);
}

/// <summary>
/// Makes its object's animator the camp screen's animator (the last one started wins), which
/// shows how many missions are on offer ("MissionQuantity") and the information panel ("Information").
/// </summary>
public class CampMainAnimatorSetter : Behaviour
{
    private static Animator? _animator;

    static CampMainAnimatorSetter() => World.AddResetHook(() => _animator = null);

    private CampManager? _hub;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _hub = CampManager.instance;
        if (_hub != null) _hub.onMissionsChanged += ShowQuantity;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onMissionsChanged -= ShowQuantity;
    }

    /// <summary>Shows or hides the camp screen's information panel.</summary>
    public static void ShowInformation(bool show)
    {
        if (_animator) _animator!.SetBool("Information", show);
    }

    private static void ShowQuantity(IReadOnlyList<SceneData> missions)
    {
        if (_animator) _animator!.SetInteger("MissionQuantity", missions.Count);
    }
}
