namespace Engine;

/// <summary>
/// Plays sound for the engine. The window backend provides one; without a sound device (or in
/// tests) the silent one stands in and sources keep their state as if they played.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A voice that plays a clip, or null when nothing can be heard (no device, unreadable file).</summary>
    IAudioVoice? CreateVoice(AudioClip clip);
}

/// <summary>One playing copy of a clip.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Stop();
    void Pause();
    void Resume();
    bool isPlaying { get; }
    bool loop { set; }
    /// <summary>Linear gain from 0 (silent) to 1.</summary>
    float volume { set; }
}

public sealed class SilentAudio : IAudioBackend
{
    public IAudioVoice? CreateVoice(AudioClip clip) => null;
}

public static class Audio
{
    /// <summary>Where sources play: the platform's sound.</summary>
    public static IAudioBackend backend => Platform.current.audio;
}
