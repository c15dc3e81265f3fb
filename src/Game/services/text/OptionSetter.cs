using Engine;

namespace Muro;

/// <summary>
/// Binds the options screen's controls to the language and the volumes, and shows their states
/// through the animator's integers "Language", "BGM" and "SFX".
/// </summary>
public class OptionSetter : Behaviour
{
    /// <summary>Shows the option states; when unset, the outermost animator among the object and its ancestors.</summary>
    public Animator? animator;

    /// <summary>Sets the language from its name ("TW", "EN", "JP", "CN") or its number.</summary>
    /// <exception cref="ArgumentException">The text is neither.</exception>
    public void SetLanguage(string language)
    {
        if (!EnumText.TryParse<LanguageType>(language, out var value))
            throw new ArgumentException($"不認得的語系：{language}", nameof(language));
        if (value != Language.current) Language.current = value;
    }

    public void SetBgmVolume(float volume)
    {
        if (volume != Sound.bgmVolume) Sound.bgmVolume = volume;
    }

    public void SetSfxVolume(float volume)
    {
        if (volume != Sound.sfxVolume) Sound.sfxVolume = volume;
    }

    public void UpdateAnimator()
    {
        if (animator == null || !animator.hasController) return;
        animator.SetInteger("Language", (int)Language.current);
        animator.SetInteger("BGM", Sound.bgmVolume > 0f ? 1 : 0);
        animator.SetInteger("SFX", Sound.sfxVolume > 0f ? 1 : 0);
    }

    protected override void Start()
    {
        if (animator == null) animator = this.GetOutermost<Animator>()
            ?? throw new InvalidOperationException($"{name} 與上層物件都沒有動畫控制器，選項畫面無法顯示狀態。");
        UpdateAnimator();
        Language.onChanged += UpdateAnimator;
        Sound.onChanged += UpdateAnimator;
    }

    protected override void OnDestroy()
    {
        Language.onChanged -= UpdateAnimator;
        Sound.onChanged -= UpdateAnimator;
    }
}
