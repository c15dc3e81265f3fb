using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// A part of a team button that shows the button's role: its team-list entry (Icon) or its name
/// (Title). Follows language changes.
/// </summary>
public class CampMemberElement : Behaviour
{
    public ItemFieldType type = ItemFieldType.Icon;

    private PropertyBasic? _role;
    private SceneObject? _instance;

    protected override void Start() => Language.onChanged += UpdateField;

    protected override void OnDestroy() => Language.onChanged -= UpdateField;

    /// <summary>Shows <paramref name="role"/> (none: nothing).</summary>
    /// <exception cref="MissingComponentException">A Title element has no text widget.</exception>
    public void UpdateField(PropertyBasic? role)
    {
        _role = role;
        switch (type)
        {
            case ItemFieldType.Title:
                if (GetComponent<Text>() == null) throw new MissingComponentException("陣容資訊元件缺 Text 組件！");
                Language.Show(this, role?.GetNameText() ?? "");
                break;
            case ItemFieldType.Icon:
                if (_instance) Destroy(_instance);
                _instance = null;
                var template = string.IsNullOrEmpty(role?.RoleOrder1) ? null : ResourceLib.LoadSceneCache<SceneObject>(role.RoleOrder1);
                if (template != null) _instance = Instantiate(template, transform, false);
                break;
        }
    }

    /// <summary>Shows the same role again (the language changed).</summary>
    public void UpdateField() => UpdateField(_role);
}
