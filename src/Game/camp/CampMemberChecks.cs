using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>Raises one of its scene events on every team update: whether the active team has any member.</summary>
public class CampMemberChecker : Behaviour
{
    public EventBinding onCheckHave = new();
    public EventBinding onCheckNone = new();

    private CampManager? _hub;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub != null) _hub.onMembersChanged += CheckMembers;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onMembersChanged -= CheckMembers;
    }

    public void CheckMembers(IReadOnlyDictionary<int, PropertyBasic> members)
    {
        if (!enabled) return;
        if (members.Count > 0) onCheckHave.Invoke();
        else onCheckNone.Invoke();
    }
}

/// <summary>An object shown only while the active team is empty.</summary>
public class CampMemberButtonRestrictor : Behaviour
{
    private CampManager? _hub;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub != null) _hub.onMembersChanged += CheckMembers;
        sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onMembersChanged -= CheckMembers;
    }

    private void CheckMembers(IReadOnlyDictionary<int, PropertyBasic> members) => sceneObject.SetActive(members.Count == 0);
}
