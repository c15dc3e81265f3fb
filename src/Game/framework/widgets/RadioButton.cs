using Engine;

namespace Muro;

/// <summary>
/// A button in a group named by a transform (by default its parent): a click highlights it and
/// clears every other active member of the group. The highlight shows through animator triggers,
/// and any frame in which a highlight changed ends with one <see cref="onHighlight"/>.
/// </summary>
public class RadioButton : Behaviour, IPointerClickHandler
{
    private static readonly List<RadioButton> _registry = new();
    private static Routine? _notice;

    /// <summary>Animator trigger for the normal state.</summary>
    public string normal = "Normal";
    /// <summary>Animator trigger for the highlighted state.</summary>
    public string highlight = "Highlight";
    /// <summary>The object that marks the group; the button's parent when unset.</summary>
    public Transform? parent;
    [SerializeField] private bool _isHighlight;

    /// <summary>Raised once at the end of every frame in which a highlight changed.</summary>
    public static event Action onHighlight = () => { };

    /// <summary>Whether the button is highlighted; writing stores the value only (see <see cref="SetHighlight"/>).</summary>
    public bool isHighlight
    {
        get => _isHighlight;
        set => _isHighlight = value;
    }

    protected override void Awake()
    {
        if (parent == null) parent = transform.parent;
        _registry.RemoveAll(r => r == null);
        _registry.Add(this);
    }

    protected override void OnDestroy() => _registry.Remove(this);

    /// <summary>The registered buttons of a group whose objects are active, in the order they woke.</summary>
    public static List<RadioButton> GetSiblings(Transform? parent)
    {
        _registry.RemoveAll(r => r == null);
        return _registry.Where(r => r.parent == parent && r.sceneObject.activeInHierarchy).ToList();
    }

    /// <summary>The first highlighted button of a group, or null.</summary>
    public static RadioButton? GetSelected(Transform? parent) => GetSiblings(parent).FirstOrDefault(r => r.isHighlight);

    /// <summary>Sets the highlight; while active it also animates and schedules the end-of-frame notice.</summary>
    public void SetHighlight(bool enable)
    {
        isHighlight = enable;
        if (!sceneObject.activeInHierarchy) return;
        ScheduleNotice();
        var animator = GetComponent<Animator>();
        if (animator == null || !animator.hasController) return;
        animator.SetTrigger(enable ? highlight : normal);
        // Show the new state in this very frame.
        animator.Update(Time.deltaTime);
    }

    /// <summary>Highlights this button and clears the rest of its group (also called from code with no event).</summary>
    public void OnPointerClick(PointerEventData? e)
    {
        foreach (var sibling in GetSiblings(parent)) sibling.SetHighlight(sibling == this);
    }

    // The notice runs on the global runner, so it still comes when the button that scheduled it
    // is switched off or destroyed before the frame ends.
    private static void ScheduleNotice()
    {
        // A notice of an ended run is done: its world stopped every routine.
        if (_notice is { isDone: false }) return;
        _notice = Routines.StartGlobal(Notice());
    }

    private static IEnumerator<object> Notice()
    {
        yield return WaitForEndOfFrame.instance;
        _notice = null;
        onHighlight();
    }
}
