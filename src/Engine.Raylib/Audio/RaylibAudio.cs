using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Every voice is a stream decoded from its file, so WAV and
/// OGG play alike. Without a sound device (CI machines) no voice is made and the game runs silent;
/// on a device that takes samples at once the mixing keeps to real time (<see cref="AudioPacer"/>).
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
        if (ready) AudioPacer.Attach();
        else Log.Warning("no sound device: the game runs silent");
    }

    /// <summary>Whether a sound device was opened.</summary>
    public bool ready { get; }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (!ready) return null;
        Music music;
        AudioPacer.Enter();
        try
        {
            music = RL.LoadMusicStream(clip.file);
            if (!RL.IsMusicValid(music))
            {
                Log.Error($"{clip.file}: the sound file could not be decoded");
                return null;
            }
        }
        finally { AudioPacer.Exit(); }
        var voice = new Voice(this, music);
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        if (_voices.Count == 0) return;
        AudioPacer.Enter();
        try
        {
            foreach (var v in _voices) RL.UpdateMusicStream(v.music);
        }
        finally { AudioPacer.Exit(); }
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var v in _voices.ToList()) v.Dispose();
        if (ready) AudioPacer.Detach();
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

        public void Play() { AudioPacer.Enter(); try { RL.PlayMusicStream(music); } finally { AudioPacer.Exit(); } }
        public void Stop() { AudioPacer.Enter(); try { RL.StopMusicStream(music); } finally { AudioPacer.Exit(); } }
        public void Pause() { AudioPacer.Enter(); try { RL.PauseMusicStream(music); } finally { AudioPacer.Exit(); } }
        public void Resume() { AudioPacer.Enter(); try { RL.ResumeMusicStream(music); } finally { AudioPacer.Exit(); } }

        public bool isPlaying
        {
            get { AudioPacer.Enter(); try { return RL.IsMusicStreamPlaying(music); } finally { AudioPacer.Exit(); } }
        }

        public bool loop { set => music.Looping = value; }

        public float volume
        {
            set { AudioPacer.Enter(); try { RL.SetMusicVolume(music, value); } finally { AudioPacer.Exit(); } }
        }

        public void Dispose()
        {
            if (!_owner._voices.Remove(this)) return;
            AudioPacer.Enter();
            try { RL.UnloadMusicStream(music); }
            finally { AudioPacer.Exit(); }
        }
    }
}
