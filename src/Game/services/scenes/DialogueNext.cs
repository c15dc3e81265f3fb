using Engine;

namespace Muro;

/// <summary>
/// The next control of a dialogue, over the whole screen: a click goes to the next page, except
/// the click whose press came while a text was still typing, which only shows that text whole.
/// </summary>
public class DialogueNext : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public EventBinding onNext = new();

    private bool _pressedWhileTyping;

    public void OnPointerDown(PointerEventData e) => _pressedWhileTyping = Typing();

    public void OnPointerClick(PointerEventData e)
    {
        if (!_pressedWhileTyping) onNext.Invoke();
    }

    private bool Typing()
    {
        var root = GetComponentInParent<dialogue_v2>();
        return root != null && root.GetComponentsInChildren<TypeWrite>().Any(t => t.typing);
    }
}
