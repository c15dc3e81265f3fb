using System.Collections;
using Engine;
using PropertyData;

namespace Muro;

/// <summary>
/// An animated portrait of a unit that cross-fades to the next unit's: the new one fades in while
/// the old one fades out. Requests made while the canvas is off wait; only the newest shows.
/// </summary>
public class RolePortraitShower : UIBehaviour, IRoleView
{
    /// <summary>Full-body portrait when true, bust when false.</summary>
    public bool whole;

    private Animator? _template;
    private Animator? _current;
    private int _waiting;
    private readonly List<Animator> _instances = new();

    public void UpdateView(PropertyBasic role)
    {
        ArgumentNullException.ThrowIfNull(role);
        var name = whole ? role.FullImageID1 : role.AttackImageID1;
        var template = string.IsNullOrEmpty(name) ? null : ResourceLib.LoadSceneCache<Animator>(name);
        if (template == _template && _current) return;
        _template = template;
        StartRoutine(Show());
    }

    public void Clear()
    {
        StopAllRoutines();
        _waiting = 0;
        foreach (var instance in _instances)
            if (instance) EngineObject.Destroy(instance.sceneObject);
        _instances.Clear();
        _template = null;
        _current = null;
    }

    private IEnumerator Show()
    {
        _waiting++;
        var canvas = GetComponent<Canvas>();
        while (!canvas || !canvas!.enabled) yield return null;
        if (--_waiting > 0 || !_template) yield break;
        var instance = EngineObject.Instantiate(_template!, transform);
        _current = instance;
        _instances.Add(instance);
        instance.SetTrigger("FadeIn");
        while (instance && instance == _current) yield return null;
        if (!instance) yield break;
        var image = instance.GetComponent<Image>();
        instance.SetTrigger("FadeOut");
        while (instance && image && image!.color.a > 0f) yield return null;
        _instances.Remove(instance);
        if (instance) EngineObject.Destroy(instance.sceneObject);
    }

    protected override void OnDisable() => Clear();

    protected override void OnCanvasHierarchyChanged()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas && !canvas!.enabled) Clear();
    }
}
