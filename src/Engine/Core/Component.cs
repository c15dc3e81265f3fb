/*
 * Ties a component to its owning scene object through one reference set by Attach, and forwards
 * name, tag, transform and component lookups to that owner.
 */
namespace Engine;

/// <summary>A part of a scene object. Behaviours add the lifecycle calls.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    internal bool awoken;

    /// <summary>
    /// The ?? tests the bare reference, so a destroyed owner is still returned; only a component
    /// that was never attached throws.
    /// </summary>
    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => sceneObject.transform;

    public override string name
    {
        // Does not throw before Attach, so ToString works on a loose component, giving an empty
        // name and the type.
        get => _sceneObject?.name ?? "";
        // This != is EngineObject's operator, so a write is silently dropped when the owner is
        // destroyed as well as when unattached.
        set { if (_sceneObject != null) _sceneObject.name = value; }
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    /// <summary>
    /// An override must call the base, or sceneObject and everything forwarded through it keeps
    /// throwing.
    /// </summary>
    internal virtual void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string t) => sceneObject.CompareTag(t);
}
