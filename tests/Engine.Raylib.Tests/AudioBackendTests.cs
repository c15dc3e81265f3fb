using Xunit;

namespace Engine.Raylib.Tests;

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
