namespace Engine;

/// <summary>
/// Plays a clip once or looped through a mixer group. Playback time runs on the unscaled clock
/// and is kept here, so a source behaves the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    /// <summary>The mixer and the name of its group the source plays through; no mixer: full level.</summary>
    public AudioMixer? mixer;
    public string group = "";
    /// <summary>Linear gain from 0 to 1, before the mixer group's level.</summary>
    public float volume = 1f;
    public bool loop;
    public bool mute;
    /// <summary>Start playing each time the source is enabled.</summary>
    public bool playOnEnable;

    private IAudioVoice? _voice;
    private bool _playing;
    private bool _paused;
    private float _time;
    private readonly List<OneShot> _oneShots = new();

    public bool isPlaying => _playing && !_paused;

    /// <summary>Seconds into the clip.</summary>
    public float time => _time;

    /// <summary>What reaches the speakers: volume, mute and the mixer group's levels together.</summary>
    public float effectiveVolume => mute ? 0f : Mathf.Clamp01(volume) * (mixer?.Gain(group) ?? 1f);

    public void Play()
    {
        StopVoice();
        if (clip == null) { Log.Warning($"{name}: audio source has no clip to play"); return; }
        if (mixer != null && mixer.FindGroup(group) == null) Log.Warning($"{name}: mixer '{mixer.name}' has no group '{group}'");
        _voice = Audio.backend.CreateVoice(clip);
        if (_voice != null)
        {
            _voice.loop = loop;
            _voice.volume = effectiveVolume;
            _voice.Play();
        }
        _playing = true;
        _paused = false;
        _time = 0f;
    }

    public void Stop()
    {
        StopVoice();
        _playing = _paused = false;
        _time = 0f;
    }

    public void Pause()
    {
        if (!isPlaying) return;
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _voice?.Resume();
    }

    /// <summary>Plays a clip over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(shot);
        var voice = Audio.backend.CreateVoice(shot);
        if (voice != null)
        {
            voice.volume = effectiveVolume * volumeScale;
            voice.Play();
        }
        _oneShots.Add(new OneShot(voice, shot.length));
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        if (isPlaying)
        {
            _time += dt;
            var length = clip!.length;
            if (_time >= length)
            {
                if (loop && length > 0f) _time = Mathf.Repeat(_time, length);
                else Stop();
            }
        }
        if (_voice != null) _voice.volume = effectiveVolume;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            shot.left -= dt;
            if (shot.left > 0f) continue;
            shot.voice?.Dispose();
            _oneShots.RemoveAt(i);
        }
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var shot in _oneShots) shot.voice?.Dispose();
        _oneShots.Clear();
    }

    protected override void OnDestroy() => OnDisable();

    private void StopVoice()
    {
        if (_voice == null) return;
        _voice.Stop();
        _voice.Dispose();
        _voice = null;
    }

    private sealed class OneShot
    {
        public readonly IAudioVoice? voice;
        public float left;

        public OneShot(IAudioVoice? voice, float left)
        {
            this.voice = voice;
            this.left = left;
        }
    }
}
