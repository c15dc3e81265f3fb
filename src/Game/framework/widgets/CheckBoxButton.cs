using Engine;

namespace Muro;

/// <summary>
/// A check box riding on a radio button: a click toggles that button's highlight alone, so that
/// several members of a group can be selected. <see cref="onSelected"/> follows every radio notice.
/// </summary>
public class CheckBoxButton : Behaviour, IPointerClickHandler
{
    static CheckBoxButton() => RadioButton.onHighlight += () => onSelected();

    /// <summary>The radio button whose highlight is this box's selection; found above when unset.</summary>
    public RadioButton? radio;

    /// <summary>Raised at the end of every frame in which a radio highlight changed.</summary>
    public static event Action onSelected = () => { };

    public bool isSelected
    {
        get => radio != null && radio.isHighlight;
        set { if (radio != null) radio.SetHighlight(value); }
    }

    protected override void Start()
    {
        if (radio == null) radio = GetComponentInParent<RadioButton>(true);
    }

    /// <summary>The check boxes in the scene whose radio buttons belong to the group.</summary>
    public static List<CheckBoxButton> GetSiblings(Transform? parent)
    {
        var radios = RadioButton.GetSiblings(parent);
        return ComponentFinder<CheckBoxButton>.Find().Where(c => c.radio != null && radios.Contains(c.radio)).ToList();
    }

    /// <summary>The selected check boxes of the group.</summary>
    public static List<CheckBoxButton> GetSelected(Transform? parent) => GetSiblings(parent).Where(c => c.isSelected).ToList();

    public void OnPointerClick(PointerEventData? e) => isSelected = !isSelected;
}
