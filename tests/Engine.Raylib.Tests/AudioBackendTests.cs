using Xunit;

namespace Engine.Raylib.Tests;

[Collection("Window")]
public class AudioBackendTests
{
    /// <summary>Runs on machines with and without a sound card: without one every voice is silent.</summary>
    [Fact]
    public void The_device_opens_or_the_backend_runs_silent()
    {
        var dir = Directory.CreateTempSubdirectory("voice").FullName;
        try
        {
            var file = Path.Combine(dir, "tone.wav");
            File.WriteAllBytes(file, SilentWav(8000));
            var clip = AudioClip.Load(file, "tone");
            Log.sink = null;
            using var audio = new RaylibAudio();
            var voice = audio.CreateVoice(clip);
            Assert.Equal(audio.ready, voice != null);
            voice?.Play();
            audio.Update();
            voice?.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// On a device that takes samples at once (the null device CI names in ALSA_CONFIG_PATH) the
    /// mix waits for real time instead of spinning. A spinning mix makes well over a thousand seconds
    /// of sound a second; a waiting one keeps near real time, running ahead only in the moments the
    /// main thread makes its sound calls.
    /// </summary>
    [Fact]
    public void On_a_device_that_takes_samples_at_once_the_mix_keeps_to_real_time()
    {
        var dir = Directory.CreateTempSubdirectory("voice").FullName;
        try
        {
            var file = Path.Combine(dir, "tone.wav");
            File.WriteAllBytes(file, SilentWav(8000 * 20));
            Log.sink = null;
            using var audio = new RaylibAudio();
            if (!audio.ready) return;
            var voice = audio.CreateVoice(AudioClip.Load(file, "tone"))!;
            voice.loop = true;
            voice.Play();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(1))
            {
                audio.Update();
                Assert.True(voice.isPlaying);
                Thread.Sleep(16);
            }
            if (!AudioPacer.instant) return;
            var seconds = AudioPacer.framesMixed / (double)AudioPacer.PacedRate;
            // A loaded machine lets the mix run ahead in bursts; a spinning one is still far above this.
            Assert.InRange(seconds, 0.5, 300 * clock.Elapsed.TotalSeconds);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static byte[] SilentWav(int samples)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVEfmt "u8); w.Write(16);
        w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return m.ToArray();
    }
}
