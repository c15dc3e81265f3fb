using Engine;

namespace Muro;

/// <summary>
/// Shows on its toggle whether every check box of a group is selected, and a click selects them
/// all (or, when they all are, clears them). The toggle only displays the state.
/// </summary>
public class CheckBoxAllButton : Behaviour, IPointerClickHandler
{
    /// <summary>The group; the button's parent when unset.</summary>
    public Transform? parent;
    private Toggle? _toggle;

    protected override void Start()
    {
        if (parent == null) parent = transform.parent;
        _toggle = GetComponent<Toggle>();
        if (_toggle != null)
        {
            // Woken once, then switched off: it must not take clicks itself.
            _toggle.enabled = true;
            _toggle.enabled = false;
        }
        CheckShow();
    }

    protected override void OnEnable() => CheckBoxButton.onSelected += CheckShow;

    protected override void OnDisable() => CheckBoxButton.onSelected -= CheckShow;

    private void CheckShow()
    {
        if (_toggle == null) return;
        var siblings = CheckBoxButton.GetSiblings(parent);
        var selected = siblings.Count(c => c.isSelected);
        _toggle.isOn = selected > 0 && selected == siblings.Count;
    }

    public void OnPointerClick(PointerEventData? e)
    {
        var select = !(_toggle != null && _toggle.isOn);
        foreach (var box in CheckBoxButton.GetSiblings(parent)) box.isSelected = select;
    }
}
