using Engine;

namespace TestSupport;

/// <summary>
/// A sound backend that plays nothing and writes down the name of every clip a voice was started
/// for, with the volume it was given, so a test can hear what the game played.
/// <code>
/// using var audio = RecordingAudio.Install();
/// … ; Assert.Contains("Sfx_Hit", audio.played);
/// </code>
/// </summary>
public sealed class RecordingAudio : IAudioBackend, IDisposable
{
    private readonly NullPlatform _platform;
    private readonly IAudioBackend _previous;

    private RecordingAudio(NullPlatform platform)
    {
        _platform = platform;
        _previous = platform.audio;
        platform.audio = this;
    }

    /// <summary>Puts a recorder in place of the headless platform's sound until disposed.</summary>
    public static RecordingAudio Install() =>
        new(Platform.current as NullPlatform ?? throw new InvalidOperationException("the sound recorder needs the headless platform"));

    /// <summary>The clips started, oldest first.</summary>
    public List<string> played { get; } = new();

    /// <summary>The clips started with a volume above zero, oldest first.</summary>
    public List<string> heard { get; } = new();

    /// <summary>Forgets what was played so far.</summary>
    public void Clear()
    {
        played.Clear();
        heard.Clear();
    }

    public IAudioVoice? CreateVoice(AudioClip clip) => new Voice(this, clip.name);

    public void Dispose() => _platform.audio = _previous;

    private sealed class Voice(RecordingAudio owner, string clip) : IAudioVoice
    {
        private float _volume = 1f;

        public bool isPlaying { get; private set; }
        public bool loop { set { } }
        public float volume { set => _volume = value; }

        public void Play()
        {
            isPlaying = true;
            owner.played.Add(clip);
            if (_volume > 0f) owner.heard.Add(clip);
        }

        public void Stop() => isPlaying = false;
        public void Pause() => isPlaying = false;
        public void Resume() => isPlaying = true;
        public void Dispose() => isPlaying = false;
    }
}
