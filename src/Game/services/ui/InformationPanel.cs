using Engine;

namespace Muro;

/// <summary>
/// Text and image fields on a screen, filled by panel id from anywhere. Texts travel as getters,
/// so an open panel re-reads them when the language changes; images are shown as given.
/// </summary>
public class InformationPanel : Behaviour
{
    // Enabled panels in the order they were enabled.
    private static readonly List<InformationPanel> _registry = new();

    /// <summary>A 1 x 1 transparent sprite, pivot at the lower left, for fields without an image.</summary>
    public static readonly Sprite blankImage = new(
        "InformationPanelBlank",
        new Texture("InformationPanelBlank", 1, 1, null) { pixels = new byte[4] },
        new Rect(0, 0, 1, 1),
        Vector2.zero);

    public string id = "Info";
    public Text?[] textFields = [];
    public Image?[] imageFields = [];

    /// <summary>An image field given no image is hidden rather than left blank, so a layout group closes up its place.</summary>
    public bool hideEmptyImages;

    private Func<string?>?[]? _texts;

    /// <summary>Raised at the end of every show with that show's getters and images (either may be null).</summary>
    public event Action<Func<string?>?[]?, Sprite?[]?> onChanged = (_, _) => { };

    /// <summary>Shows on every enabled panel whose id equals <paramref name="id"/>, in the order they were enabled.</summary>
    public static void Show(string id, Func<string?>?[]? texts, Sprite?[]? images = null)
    {
        _registry.RemoveAll(p => !p);
        foreach (var panel in _registry.ToArray())
            if (panel.id == id) panel.Show(texts, images);
    }

    /// <summary>Shows on this panel alone, enabled or not.</summary>
    public void Show(Func<string?>?[]? texts, Sprite?[]? images = null)
    {
        _texts = texts;
        Language.onChanged -= RefreshTexts;
        if (texts is { Length: > 0 }) Language.onChanged += RefreshTexts;
        RefreshTexts();
        for (var i = 0; i < imageFields.Length; i++)
        {
            if (!imageFields[i]) continue;
            var image = images != null && i < images.Length ? images[i] : null;
            imageFields[i]!.sprite = image ?? blankImage;
            if (hideEmptyImages) imageFields[i]!.sceneObject.SetActive(image != null);
        }
        onChanged(texts, images);
    }

    private void RefreshTexts()
    {
        for (var i = 0; i < textFields.Length; i++)
        {
            if (!textFields[i]) continue;
            var getter = _texts != null && i < _texts.Length ? _texts[i] : null;
            Language.Show(textFields[i]!, getter?.Invoke() ?? "");
        }
    }

    protected override void OnEnable() => _registry.Add(this);

    protected override void OnDisable() => _registry.Remove(this);

    protected override void OnDestroy() => Language.onChanged -= RefreshTexts;
}
