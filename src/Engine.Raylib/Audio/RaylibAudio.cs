using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Every voice is a stream decoded from its file, so WAV and
/// OGG play alike. Without a sound device (CI machines) no voice is made and the game runs silent.
/// Call <see cref="Update"/> once a frame to keep the streams fed.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<Voice> _voices = new();
    private bool _open;

    public RaylibAudio()
    {
        RL.InitAudioDevice();
        _open = true;
        ready = RL.IsAudioDeviceReady();
        if (!ready) Log.Warning("no sound device: the game runs silent");
    }

    /// <summary>Whether a sound device was opened.</summary>
    public bool ready { get; }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (!ready) return null;
        var music = RL.LoadMusicStream(clip.file);
        if (!RL.IsMusicValid(music))
        {
            Log.Error($"{clip.file}: the sound file could not be decoded");
            return null;
        }
        var voice = new Voice(this, music);
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        foreach (var v in _voices) RL.UpdateMusicStream(v.music);
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var v in _voices.ToList()) v.Dispose();
        RL.CloseAudioDevice();
        _open = false;
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudio _owner;
        public Music music;

        public Voice(RaylibAudio owner, Music music)
        {
            _owner = owner;
            this.music = music;
            this.music.Looping = false;
        }

        public void Play() => RL.PlayMusicStream(music);
        public void Stop() => RL.StopMusicStream(music);
        public void Pause() => RL.PauseMusicStream(music);
        public void Resume() => RL.ResumeMusicStream(music);
        public bool isPlaying => RL.IsMusicStreamPlaying(music);
        public bool loop { set => music.Looping = value; }
        public float volume { set => RL.SetMusicVolume(music, value); }

        public void Dispose()
        {
            if (!_owner._voices.Remove(this)) return;
            RL.UnloadMusicStream(music);
        }
    }
}
