using Engine;

namespace Muro;

/// <summary>
/// One volume button of the options screen: its image is lit while the music (or effects) volume
/// is the one it sets, so the screen always shows the current choice, also on its first opening.
/// </summary>
public class VolumeOptionField : Behaviour
{
    /// <summary>The music volume; false for the effects volume.</summary>
    public bool music = true;
    /// <summary>The volume the button sets, 0 to 1.</summary>
    public float volume;
    public Color chosen = Color.FromBytes(0xC8, 0x92, 0x3E);
    public Color plain = Color.FromBytes(0x2E, 0x3A, 0x4A);

    protected override void OnEnable()
    {
        Sound.onChanged += Show;
        Show();
    }

    protected override void OnDisable() => Sound.onChanged -= Show;

    /// <summary>Lights the image when the volume is this button's.</summary>
    public void Show()
    {
        var image = GetComponent<Image>() ?? throw new MissingComponentException($"{name}：音量選項需要 Image 元件。");
        var current = music ? Sound.bgmVolume : Sound.sfxVolume;
        image.color = MathF.Abs(current - volume) < 0.001f ? chosen : plain;
    }
}
