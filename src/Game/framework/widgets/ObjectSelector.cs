using Engine;

namespace Muro;

/// <summary>
/// Keeps one globally selected scene object and announces every selection; a click on this
/// component selects its <see cref="target"/>.
/// </summary>
public class ObjectSelector : Behaviour, IPointerClickHandler
{
    private static SceneObject? _selected;

    /// <summary>The object selected when this one is clicked.</summary>
    public SceneObject? target;

    /// <summary>Raised every time the selection is set, also to the same object or to none.</summary>
    public static event Action<SceneObject?> onSelect = o => Log.Info("選取物件：" + o);

    /// <summary>The selected object; kept across scene changes until set again.</summary>
    public static SceneObject? selected
    {
        get => _selected;
        set
        {
            _selected = value;
            onSelect(value);
        }
    }

    public static void Select(SceneObject? obj) => selected = obj;

    public void OnPointerClick(PointerEventData? e) => Select(target);
}
