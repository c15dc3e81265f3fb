using Engine;

namespace Muro;

/// <summary>A button that fills a panel id from "Info_data" text ids and sprite paths set on it.</summary>
public class InformationPanelShowButton : Behaviour, IPointerClickHandler
{
    public string id = "Info";
    /// <summary>Text ids in field order; an empty entry leaves its field empty.</summary>
    [TextId]
    public string[] texts = [];
    /// <summary>Sprite paths in field order; an empty entry shows the blank image.</summary>
    public string[] images = [];

    public void OnPointerClick(PointerEventData e) => Show();

    public void Show()
    {
        var getters = texts.Select(t => string.IsNullOrEmpty(t) ? null : (Func<string?>)(() => Language.GetText(t, "Info_data", false))).ToArray();
        var sprites = images.Select(p => string.IsNullOrEmpty(p) ? null : ResourceLoader.Load<Sprite>(p)).ToArray();
        InformationPanel.Show(id, getters, sprites);
    }
}
