/*
 * Checks mixer gains, clip headers and playback without a sound device. Sound files are built byte
 * by byte in a temporary directory that Dispose deletes, so a clip's length is known from the
 * numbers put in its header. The constructor sets up a Host, which the playback tests reach
 * through Host.current and step by hand, so sources end and fades move on only with those frames.
 * The shared collection keeps tests from running in parallel over that static Host.
 */
using System.Buffers.Binary;
using System.Text;
using Xunit;

namespace Engine.Tests.Audio;

[Collection("engine")]
public class AudioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("audio").FullName;

    public AudioTests()
    {
        new Host();
        Log.sink = null;
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Builds a new mixer on each call, since the tests change its volumes. Master exposes no
    /// parameter, so SetFloat cannot reach it.
    /// </summary>
    private static AudioMixer Mixer() => new AudioMixer
    {
        name = "AudioMixer",
        groups =
        {
            new() { name = "Master" },
            new() { name = "Music", parent = "Master", exposedVolume = "bgmVolume" },
            new() { name = "Effects", parent = "Master", exposedVolume = "sfxVolume" },
        },
    };

    [Theory]
    [InlineData("bgmVolume", 0f, 1f)]
    [InlineData("bgmVolume", -80f, 0f)]        // the bottom of the scale is silence
    [InlineData("sfxVolume", -6.0206f, 0.5f)]
    [InlineData("sfxVolume", -40f, 0.01f)]
    public void Exposed_parameters_hold_decibels_and_set_group_gains(string parameter, float db, float gain)
    {
        var mixer = Mixer();
        Assert.True(mixer.SetFloat(parameter, db));
        Assert.True(mixer.GetFloat(parameter, out var back));
        Assert.Equal(db, back);
        var group = mixer.groups.Single(g => g.exposedVolume == parameter).name;
        // Gain is 10^(dB/20): -6.0206 gives 0.5 and -40 gives 0.01. By that formula -80 would give
        // 0.0001, which four decimals still tell from 0, so the bottom of the scale needs a case
        // of its own.
        Assert.Equal(gain, mixer.Gain(group), 4);

        // A group's gain is multiplied by its parent's, so halving Master halves the result.
        mixer.FindGroup("Master")!.volume = -6.0206f;
        Assert.Equal(gain * 0.5f, mixer.Gain(group), 4);
        Assert.False(mixer.SetFloat("masterVolume", 0));
        Assert.False(mixer.GetFloat("masterVolume", out _));
    }

    [Theory]
    [InlineData("twice", "group 'Music' is declared twice")]
    [InlineData("parent", "group 'Loop' has unknown parent 'Nowhere'")]
    [InlineData("cycle", "is its own ancestor")]
    [InlineData("exposed", "parameter 'bgmVolume' is exposed twice")]
    public void Bad_mixers_fail_naming_the_group(string fault, string message)
    {
        // One valid group comes first; each fault adds a second that clashes with it or has a bad
        // parent.
        var mixer = new AudioMixer { name = "m", groups = { new() { name = "Music", exposedVolume = "bgmVolume" } } };
        mixer.groups.Add(fault switch
        {
            "twice" => new AudioMixerGroup { name = "Music" },
            "parent" => new AudioMixerGroup { name = "Loop", parent = "Nowhere" },
            "cycle" => new AudioMixerGroup { name = "Loop", parent = "Loop" },
            _ => new AudioMixerGroup { name = "Other", exposedVolume = "bgmVolume" },
        });
        // The groups are checked when the mixer is used, not when they are added, so the exception
        // comes out of SetFloat.
        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => mixer.SetFloat("bgmVolume", 0)).Message);
    }

    /// <summary>
    /// Writes a 16-bit mono PCM file: a 44-byte header, then silence. 1.5 s at 8000 Hz makes 12000
    /// samples and 24000 data bytes. The file name depends on the length alone, so a second call
    /// with the same length writes the same file again.
    /// </summary>
    private string Wav(float seconds, int rate = 8000)
    {
        var data = (int)(seconds * rate) * 2;
        var b = new byte[44 + data];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        var file = Path.Combine(_dir, $"tone{seconds}.wav");
        File.WriteAllBytes(file, b);
        return file;
    }

    /// <summary>
    /// Writes three Ogg pages with just the fields a length needs: channels and rate in the Vorbis
    /// identification header of the first page, and the sample count in the granule position of the
    /// last. The middle page carries half the count, so a reader that stops there gets half the
    /// length.
    /// </summary>
    private string Ogg(long samples, int rate)
    {
        static byte[] Page(long granule, byte[] body)
        {
            var page = new byte[28 + body.Length];
            Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
            page[26] = 1;
            // The page has a single segment whose length is one byte, so a body must stay below
            // 255 bytes.
            page[27] = (byte)body.Length;
            body.CopyTo(page, 28);
            return page;
        }
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        var file = Path.Combine(_dir, "music.ogg");
        File.WriteAllBytes(file, Page(0, id).Concat(Page(samples / 2, new byte[40])).Concat(Page(samples, new byte[40])).ToArray());
        return file;
    }

    [Fact]
    public void Clip_lengths_come_from_wav_and_ogg_headers()
    {
        var wav = AudioClip.Load(Wav(1.5f), "tone");
        Assert.Equal((1.5f, 1, 8000), (wav.length, wav.channels, wav.frequency));
        var ogg = AudioClip.Load(Ogg(88200, 44100), "music");
        Assert.Equal((2f, 2, 44100), (ogg.length, ogg.channels, ogg.frequency));

        var bad = Path.Combine(_dir, "bad.wav");
        File.WriteAllText(bad, "not a sound");
        Assert.Contains("bad.wav: not a WAV file", Assert.Throws<InvalidDataException>(() => AudioClip.Load(bad, "bad")).Message);
    }

    [Theory]
    [InlineData(false, 0.5f, true)]
    [InlineData(false, 1.1f, false)]
    [InlineData(true, 2.5f, true)]
    public void Sources_play_once_or_looped_without_a_device(bool loop, float seconds, bool playing)
    {
        var mixer = Mixer();
        var source = new SceneObject("Sfx").AddComponent<AudioSource>();
        source.clip = AudioClip.Load(Wav(1f), "tone");
        source.loop = loop;
        source.mixer = mixer;
        source.group = "Effects";
        source.volume = 0.5f;
        mixer.SetFloat("sfxVolume", -6.0206f);
        source.Play();
        Host.current!.Run(seconds, 0.1f);
        Assert.Equal(playing, source.isPlaying);
        // Source volume 0.5 times group gain 0.5; the value holds after the clip has ended too.
        Assert.Equal(0.25f, source.effectiveVolume, 4);
    }

    [Fact]
    public void Music_cross_fades_and_fades_out_in_unscaled_time()
    {
        var host = Host.current!;
        var music = new SceneObject("BGM").AddComponent<MusicPlayer>();
        var first = AudioClip.Load(Wav(10f), "first");
        var second = AudioClip.Load(Wav(10f), "second");
        // With game time frozen, a fade can move only on unscaled time.
        Time.timeScale = 0f;
        music.Play(first);
        host.Step(0.1f);
        var sources = music.GetComponents<AudioSource>();
        var a = sources.Single(s => s.clip == first);
        Assert.Equal(1f, a.volume);

        music.Play(second, crossFade: 1f);
        host.Run(0.5f, 0.1f);
        // Found in the array read before the second Play, so the player already had both of its
        // sources by then.
        var b = sources.Single(s => s.clip == second);
        Assert.Equal(0.5f, a.volume, 4);
        Assert.Equal(0.5f, b.volume, 4);
        Assert.Same(second, music.clip);
        host.Run(0.6f, 0.1f);
        Assert.False(a.isPlaying);
        Assert.Equal(1f, b.volume);

        music.Play(second, 1f);                 // the piece playing is left alone
        Assert.True(b.isPlaying);
        music.FadeOut(0.5f);
        // The clip is cleared at once, while the source goes on until the 0.5 s fade is over:
        // still playing after 0.3 s, stopped after 0.6 s.
        Assert.Null(music.clip);
        host.Run(0.3f, 0.1f);
        Assert.True(b.isPlaying);
        host.Run(0.3f, 0.1f);
        Assert.False(music.isPlaying);
    }
}
