/*
 * Puts one property of a unit into the text beside it and can also drive an animator and the
 * number font. UpdateView stores the unit and calls Refresh, which finds the components through
 * Bind, gets text and marker from Read, and applies them. A language change runs Refresh again on
 * the stored unit, with no new UpdateView.
 */
using Engine;
using PropertyData;

namespace Muro;

/// <summary>One number or name of a unit; stats and HP can drive a change animation and number font.</summary>
public class PropertyField : Behaviour, IRoleView
{
    private const string _PARAM = "NumberChange";

    public PropertyType type;

    private Text? _text;
    private Animator? _animator;
    private bool _bound;
    private PropertyBasic? _role;

    public void UpdateView(PropertyBasic role)
    {
        // A null unit is stored too: Refresh then returns early and the last text stays on screen.
        _role = role;
        Refresh();
    }

    public void Refresh()
    {
        if (_role == null) return;
        Bind();
        var (value, marker) = Read(_role, type);
        if (_text) Language.Show(_text!, value);
        if (!_animator) return;
        // Markers 1 and 2 are used as they are; others, such as 3 or -1, become 0. The same index
        // goes to the animator and into propertyFonts, which therefore needs entries 0 to 2.
        var index = marker is 1 or 2 ? marker : 0;
        _animator!.SetInteger(_PARAM, index);
        if (_text) ViewArt.SetNumberFont(_text!, ResourceLib.cache.propertyFonts[index]);
    }

    /// <summary>The shown text of a property and its change marker (0 for rows without one).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a shown property.</exception>
    public static (string text, int marker) Read(PropertyBasic role, PropertyType type) => type switch
    {
        PropertyType.Name => (role.GetNameText() ?? "", 0),
        PropertyType.Level => (role.Level1.ToString(), 0),
        PropertyType.Race => (role.GetRaceText() ?? "", 0),
        PropertyType.SkillPoint => (role.SkillPoint1.ToString(), 0),
        PropertyType.PropertyPoint => (role.PropertyPoint1.ToString(), 0),
        PropertyType.HP => (role.HP1.ToString(), 0),
        PropertyType.MaxHP => (role.MaxHP1.ToString(), 0),
        PropertyType.HpAndMax => (role.HP1 + "/" + role.MaxHP1, 0),
        PropertyType.EXP => (role.EXP1.ToString(), 0),
        PropertyType.NextEXP => (role.Next_EXP1.ToString(), 0),
        PropertyType.ExpAndNext => (role.EXP1 + "/" + role.Next_EXP1, 0),
        PropertyType.Strength => (role.Strength1.ToString(), role.STupdown1),
        PropertyType.Health => (role.Health1.ToString(), role.HLupdown1),
        PropertyType.Speed => (role.Speed1.ToString(), role.SPupdown1),
        PropertyType.Magic => (role.Magic1.ToString(), role.MGupdown1),
        PropertyType.Defence => (role.Defense1.ToString(), role.DFupdown1),
        PropertyType.Range => (role.Range1.ToString(), role.RGupdown1),
        _ => throw new ArgumentOutOfRangeException(nameof(type), "未取得屬性：" + type),
    };

    protected override void Awake() => Language.onChanged += Refresh;

    /// <summary>
    /// Without this the event would keep the destroyed object referenced and go on calling it.
    /// </summary>
    protected override void OnDestroy() => Language.onChanged -= Refresh;

    // At the first refresh: views are also refreshed while inactive, before they ever woke.
    private void Bind()
    {
        if (_bound) return;
        // Set before the lookups, so they run once even if a component is missing; a later change
        // of type alters the text but not this animator choice.
        _bound = true;
        _text = GetComponent<Text>();
        var animated = type is >= PropertyType.HP and <= PropertyType.HpAndMax or >= PropertyType.Strength and <= PropertyType.Range;
        // If the int parameter is missing, _animator stays null and Refresh leaves the font alone
        // as well.
        if (animated && GetComponent<Animator>() is { } animator
            && animator.parameters.Any(p => p.name == _PARAM && p.type == AnimatorParameterType.Int))
            _animator = animator;
    }
}
