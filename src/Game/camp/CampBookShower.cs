using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// Keeps the book last selected and shows its book view (the template its item names) each time
/// the shower's canvas is shown; hiding the shower takes the view away.
/// </summary>
public class CampBookShower : UIBehaviour
{
    private bool _started;
    private ItemData? _item;
    private SceneObject? _instance;
    private CampManager? _hub;

    /// <summary>The book view shown, if any.</summary>
    public SceneObject? shown => _instance ? _instance : null;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        _hub.onItemSelected += CheckItem;
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onItemSelected -= CheckItem;
    }

    private void CheckItem(PropertyBasic? role, ItemData? item, ItemType type) =>
        _item = type == ItemType.Literature ? item : null;

    protected override void OnCanvasHierarchyChanged()
    {
        if (!_started) return;
        Hide();
        var canvas = GetComponentInParent<Canvas>(true);
        if (_item == null || canvas == null || !canvas.enabled || string.IsNullOrEmpty(_item.BookPrefab1)) return;
        var template = ResourceLib.LoadSceneCache<SceneObject>(_item.BookPrefab1, true);
        if (template != null) _instance = Instantiate(template, transform, false);
    }

    protected override void OnDisable() => Hide();

    private void Hide()
    {
        if (_instance) Destroy(_instance!);
        _instance = null;
    }
}
