namespace Engine;

/// <summary>
/// Sends events to handler components. <see cref="Execute{T}"/> calls every enabled handler on one
/// object, in component order; <see cref="ExecuteHierarchy{T}"/> sends to the nearest object, from
/// the target up through its ancestors, that has one. Code sends synthetic events the same way.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, e) => h.OnDeselect(e);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = (h, e) => h.OnSubmit(e);

    /// <summary>Calls the handlers on <paramref name="target"/>; true when there was at least one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target == null) return false;
        var any = false;
        foreach (var h in target.GetComponents<T>())
        {
            if (!CanReceive(h)) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    /// <summary>Sends to the nearest object from <paramref name="root"/> upward that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target != null) Execute(target, data, call);
        return target;
    }

    /// <summary>The nearest object from <paramref name="root"/> upward with an enabled handler of T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    public static bool CanHandle<T>(SceneObject o) where T : class, IEventSystemHandler =>
        o.activeInHierarchy && o.GetComponents<T>().Any(CanReceive);

    private static bool CanReceive(object h) => h is not Behaviour b || b.isActiveAndEnabled;
}
