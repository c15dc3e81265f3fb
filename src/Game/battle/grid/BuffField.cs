using System.Globalization;
using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>One effect in a unit panel: its picture and round count; a click shows its name and description on the "Info" panel.</summary>
public class BuffField : Behaviour, IPointerClickHandler
{
    public Text? round;
    public Image? icon;

    private ContinuingImpact? _buff;

    /// <summary>The effect shown; none before <see cref="Setup"/>.</summary>
    public ContinuingImpact? buff => _buff;

    /// <summary>Binds and shows <paramref name="buff"/>: its round count as laid and the sprite it names.</summary>
    public void Setup(ContinuingImpact buff)
    {
        _buff = buff;
        if (round != null) Language.Show(round, buff.AcitveRound1.ToString(CultureInfo.InvariantCulture));
        if (icon != null) icon.sprite = LoadIcon(buff);
    }

    public void OnPointerClick(PointerEventData e)
    {
        var buff = _buff;
        if (buff == null) return;
        InformationPanel.Show("Info", [() => buff.GetLanguage().Name, () => buff.GetLanguage().Content], [LoadIcon(buff)]);
    }

    private static Sprite? LoadIcon(ContinuingImpact buff) =>
        string.IsNullOrEmpty(buff.Image1) ? null : ResourceLib.LoadSceneCache<Sprite>(buff.Image1);
}
