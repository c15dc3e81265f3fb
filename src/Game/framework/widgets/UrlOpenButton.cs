using Engine;

namespace Muro;

/// <summary>A button that opens a fixed web address, set in its template.</summary>
public class UrlOpenButton : Behaviour, IPointerClickHandler
{
    public string url = "";

    public void Open()
    {
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
    }

    public void OnPointerClick(PointerEventData e) => Open();
}
