namespace Engine;

/// <summary>
/// Background music on two looping sources: a new piece cross-fades over the one playing, and
/// the music can fade out. Fades run on the unscaled clock, so pausing the game keeps them going.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public AudioMixer? mixer;
    public string group = "";
    public float volume = 1f;

    [SerializeField] private AudioSource? _front;
    [SerializeField] private AudioSource? _back;
    private Fade _frontFade = new(0f, 0f, 0f);
    private Fade _backFade = new(0f, 0f, 0f);

    /// <summary>The piece playing or fading in; null when the music is stopped or fading out.</summary>
    public AudioClip? clip => _front != null && _front.isPlaying && _frontFade.target > 0f ? _front.clip : null;

    public bool isPlaying => (_front?.isPlaying ?? false) || (_back?.isPlaying ?? false);

    /// <summary>Starts a piece, fading it in over <paramref name="crossFade"/> seconds while the previous one fades out. The piece playing is left alone.</summary>
    public void Play(AudioClip music, float crossFade = 0f)
    {
        ArgumentNullException.ThrowIfNull(music);
        Sources();
        if (clip == music) return;
        (_front, _back) = (_back, _front);
        (_frontFade, _backFade) = (_backFade, _frontFade);
        _back!.mixer = _front!.mixer = mixer;
        _back.group = _front.group = group;
        _front.clip = music;
        _front.loop = true;
        _front.Play();
        _frontFade = crossFade > 0f ? new Fade(0f, 1f, 1f / crossFade) : new Fade(1f, 1f, 0f);
        FadeBack(crossFade);
        Apply();
    }

    /// <summary>Fades the music to silence over <paramref name="seconds"/> and stops it.</summary>
    public void FadeOut(float seconds)
    {
        if (_front == null) return;
        (_front, _back) = (_back, _front);
        (_frontFade, _backFade) = (_backFade, _frontFade);
        FadeBack(seconds);
        _front!.Stop();
        Apply();
    }

    public void Stop()
    {
        _front?.Stop();
        _back?.Stop();
    }

    protected override void Update()
    {
        if (_front == null) return;
        var dt = Time.unscaledDeltaTime;
        _frontFade = _frontFade.Step(dt);
        _backFade = _backFade.Step(dt);
        if (_backFade.level <= 0f && _back!.isPlaying) _back.Stop();
        Apply();
    }

    private void FadeBack(float seconds)
    {
        if (!_back!.isPlaying) return;
        if (seconds > 0f) _backFade = new Fade(_backFade.level, 0f, 1f / seconds);
        else _back.Stop();
    }

    private void Apply()
    {
        _front!.volume = volume * _frontFade.level;
        _back!.volume = volume * _backFade.level;
    }

    private void Sources()
    {
        if (_front != null) return;
        _front = sceneObject.AddComponent<AudioSource>();
        _back = sceneObject.AddComponent<AudioSource>();
    }

    private readonly record struct Fade(float level, float target, float rate)
    {
        public Fade Step(float dt) => this with { level = Mathf.MoveTowards(level, target, rate * dt) };
    }
}
