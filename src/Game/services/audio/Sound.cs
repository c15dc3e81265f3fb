using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// The player's music and effect volumes, kept in preferences and applied to the mixer's two
/// exposed volume parameters, and the music states played by the animator on the child "BGM".
/// </summary>
public class Sound : Behaviour
{
    // A new world (a new host) starts this run's state afresh.
    static Sound() => World.AddResetHook(Reset);

    private const string _BGM_PARAM = "bgmVolume";
    private const string _SFX_PARAM = "sfxVolume";
    private const string _MIXER = "AudioMixer";
    private const string _BGM_CHILD = "BGM";

    private static AudioMixer? _mixer;
    // Set once the volumes reach the mixer; an instance that died between loading and subscribing
    // leaves it false, so the next one finishes the job instead of leaving volume changes unheard.
    private static bool _mixerReady;
    private Animator? _animator;

    /// <summary>Raised after every volume change, also when the value stayed the same.</summary>
    public static event Action onChanged = () => Log.Info($"變更音量：{bgmVolume} / {sfxVolume}");

    /// <summary>The music volume, 0 to 1; 1 while none is stored.</summary>
    public static float bgmVolume
    {
        get => Preferences.GetFloat(_BGM_PARAM, 1f);
        set => Store(_BGM_PARAM, value);
    }

    /// <summary>The effects volume, 0 to 1; 1 while none is stored.</summary>
    public static float sfxVolume
    {
        get => Preferences.GetFloat(_SFX_PARAM, 1f);
        set => Store(_SFX_PARAM, value);
    }

    /// <summary>Applies both stored volumes to the mixer (nothing before the first instance has loaded it).</summary>
    public static void UpdateMixer()
    {
        if (_mixer == null) return;
        _mixer.SetFloat(_BGM_PARAM, ToDecibels(bgmVolume));
        _mixer.SetFloat(_SFX_PARAM, ToDecibels(sfxVolume));
    }

    /// <summary>Linear in decibels: 0 is silence (-80 dB), 1 full level (0 dB).</summary>
    public static float ToDecibels(float volume) => AudioMixer.SilenceDb - AudioMixer.SilenceDb * volume;

    /// <summary>Switches to battle music number <paramref name="music"/>.</summary>
    public void BattleSoundChange(int music)
    {
        if (_animator == null) return;
        _animator.SetInteger("BattleMusic", music);
        _animator.SetTrigger("BattleMusicGo");
    }

    /// <summary>Fades the music out (before leaving a scene).</summary>
    public void soundfadout()
    {
        if (_animator != null) _animator.SetTrigger("FadeOut");
    }

    /// <summary>Back to the idle music.</summary>
    public void soundIdle()
    {
        if (_animator != null) _animator.SetTrigger("Idle");
    }

    /// <summary>Forgets the mixer (tests start a fresh run).</summary>
    internal static void Reset()
    {
        onChanged -= UpdateMixer;
        _mixer = null;
        _mixerReady = false;
    }

    protected override void Start() => StartRoutine(Setup());

    private IEnumerator Setup()
    {
        var child = transform.Find(_BGM_CHILD)?.GetComponent<Animator>();
        _animator = child != null && child.hasController ? child : null;
        if (_mixerReady) yield break;

        _mixer ??= ResourceLoader.Load<AudioMixer>(_MIXER);
        yield return null;
        UpdateMixer();
        onChanged -= UpdateMixer;
        onChanged += UpdateMixer;
        _mixerReady = true;
    }

    private static void Store(string key, float value)
    {
        Preferences.SetFloat(key, Math.Clamp(value, 0f, 1f));
        onChanged();
    }
}
