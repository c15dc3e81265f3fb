using Engine;

namespace Muro;

/// <summary>Raises template-wired events when its panel is shown: filled when anything was given, cleared otherwise.</summary>
public class InformationPanelEventTrigger : Behaviour
{
    public InformationPanel? panel;
    public EventBinding onChanged = new();
    public EventBinding onFilled = new();
    public EventBinding onCleared = new();

    protected override void OnEnable()
    {
        if (!panel) panel = GetComponent<InformationPanel>();
        if (panel) panel!.onChanged += CheckTrigger;
    }

    protected override void OnDisable()
    {
        if (panel) panel!.onChanged -= CheckTrigger;
    }

    // Only the lengths count: the getters are not called here.
    public void CheckTrigger(Func<string?>?[]? texts, Sprite?[]? images)
    {
        onChanged.Invoke();
        if (texts is { Length: > 0 } || images is { Length: > 0 }) onFilled.Invoke();
        else onCleared.Invoke();
    }
}
