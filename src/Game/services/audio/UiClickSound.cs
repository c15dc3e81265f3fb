using Engine;

namespace Muro;

/// <summary>
/// Plays <see cref="clip"/> through the audio source of its object whenever a click or the
/// keyboard's submit reaches a widget of a canvas (a board cell or a unit makes no click sound).
/// Kept on the global object, so every scene's buttons sound the same.
/// </summary>
public class UiClickSound : Behaviour
{
    public AudioClip? clip;

    private AudioSource? _source;

    protected override void OnEnable()
    {
        _source = GetComponent<AudioSource>();
        EventSystem.clicked += Play;
    }

    protected override void OnDisable() => EventSystem.clicked -= Play;

    private void Play(SceneObject target)
    {
        if (clip == null || _source == null || target.GetComponent<RectTransform>() == null) return;
        _source.PlayOneShot(clip);
    }
}
