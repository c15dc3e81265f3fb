using Engine;

namespace Muro;

/// <summary>
/// Passes the pointer events that reach its object on to the enabled handlers of
/// <see cref="target"/>, in component order (also when the target object is inactive).
/// </summary>
public class PointerEventRedirector : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public SceneObject? target;

    public void OnPointerClick(PointerEventData e) => Pass<IPointerClickHandler>(h => h.OnPointerClick(e));
    public void OnPointerDown(PointerEventData e) => Pass<IPointerDownHandler>(h => h.OnPointerDown(e));
    public void OnPointerUp(PointerEventData e) => Pass<IPointerUpHandler>(h => h.OnPointerUp(e));
    public void OnPointerEnter(PointerEventData e) => Pass<IPointerEnterHandler>(h => h.OnPointerEnter(e));
    public void OnPointerExit(PointerEventData e) => Pass<IPointerExitHandler>(h => h.OnPointerExit(e));

    private void Pass<T>(Action<T> call) where T : class
    {
        if (target == null || target == sceneObject) return;
        foreach (var h in target.GetComponents<T>())
            if (h is not Behaviour b || b.enabled) call(h);
    }
}
