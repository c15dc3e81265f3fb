using Engine;
using PropertyData;

namespace Muro;

/// <summary>A clickable skill entry: its name and icon, and on a click its details on panel "Info".</summary>
public class SkillField : Behaviour, IPointerClickHandler
{
    public Text? title;
    public Image? icon;

    private Func<string?>?[]? _texts;
    private Sprite?[] _images = [];

    /// <summary>Shows the skill text that <paramref name="language"/> gives at each call, and the images.</summary>
    public void Setup(Func<ItemLanguage> language, Sprite?[]? images)
    {
        _texts = [() => language().Name, () => language().Content];
        _images = images ?? [];
        Refresh();
    }

    /// <exception cref="ArgumentNullException">No skill.</exception>
    public void Setup(Magie skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        Setup(skill.GetLanguage, [skill.TypeIcon, skill.RangeIcon]);
    }

    /// <exception cref="ArgumentNullException">No skill.</exception>
    public void Setup(PassiveSkill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        Setup(skill.GetLanguage, [ViewArt.LoadSprite(skill.Image1)]);
    }

    public void Refresh()
    {
        if (_texts == null) return;
        if (title) Language.Show(title!, _texts[0]!() ?? "");
        if (icon) icon!.sprite = _images.Length > 0 && _images[0] != null ? _images[0] : ResourceLib.cache.blankImage;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (_texts != null) InformationPanel.Show("Info", _texts, _images);
    }

    protected override void Awake() => Language.onChanged += Refresh;

    protected override void OnDestroy() => Language.onChanged -= Refresh;
}
