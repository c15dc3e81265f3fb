using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// A sound file in the content (WAV or OGG Vorbis). The engine reads only its header, for the
/// length; the audio backend decodes the file itself when a source plays it.
/// </summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, string file, float length, int channels, int frequency)
    {
        this.name = name;
        this.file = file;
        this.length = length;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }
    public string file { get; }
    /// <summary>Seconds of audio.</summary>
    public float length { get; }
    public int channels { get; }
    public int frequency { get; }

    public override string ToString() => name;

    /// <summary>Reads a clip's header; throws naming the file when it is neither WAV nor OGG Vorbis.</summary>
    public static AudioClip Load(string file, string name)
    {
        var bytes = File.ReadAllBytes(file);
        try
        {
            return Path.GetExtension(file).ToLowerInvariant() switch
            {
                ".wav" => FromWav(bytes, file, name),
                ".ogg" => FromOgg(bytes, file, name),
                _ => throw new InvalidDataException("only WAV and OGG sound files are read"),
            };
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{file}: the sound file is cut short", e);
        }
    }

    /// <summary>Reads a clip from the bytes of a bundle entry, telling WAV from OGG Vorbis by the file's signature.</summary>
    public static AudioClip FromBytes(byte[] bytes, string name)
    {
        var source = "bundle:" + name;
        try
        {
            return bytes.AsSpan().StartsWith("OggS"u8) ? FromOgg(bytes, source, name) : FromWav(bytes, source, name);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{source}: the sound file is cut short", e);
        }
    }

    private static AudioClip FromWav(byte[] b, string file, string name)
    {
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException($"{file}: not a WAV file");
        int channels = 0, rate = 0, byteRate = 0;
        for (var at = 12; at + 8 <= b.Length;)
        {
            var id = Encoding.ASCII.GetString(b, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 12));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 16));
            }
            else if (id == "data")
            {
                if (byteRate <= 0) throw new InvalidDataException($"{file}: WAV data comes before a valid format chunk");
                var dataSize = Math.Min(size, b.Length - at - 8);
                return new AudioClip(name, file, (float)dataSize / byteRate, channels, rate);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{file}: WAV file has no data chunk");
    }

    private static AudioClip FromOgg(byte[] b, string file, string name)
    {
        if (b.Length < 58 || Encoding.ASCII.GetString(b, 0, 4) != "OggS")
            throw new InvalidDataException($"{file}: not an OGG file");
        // The first page holds the Vorbis identification header right after its segment table.
        var header = 27 + b[26];
        if (b[header] != 1 || Encoding.ASCII.GetString(b, header + 1, 6) != "vorbis")
            throw new InvalidDataException($"{file}: OGG file does not hold Vorbis audio");
        int channels = b[header + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(header + 12));
        if (rate <= 0) throw new InvalidDataException($"{file}: OGG file has no sample rate");
        // The last page's granule position counts the samples of the whole stream.
        for (var at = b.Length - 27; at >= 0; at--)
        {
            if (b[at] != 'O' || b[at + 1] != 'g' || b[at + 2] != 'g' || b[at + 3] != 'S') continue;
            var samples = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(at + 6));
            return new AudioClip(name, file, Math.Max(0, samples) / (float)rate, channels, rate);
        }
        throw new InvalidDataException($"{file}: OGG file has no pages");
    }
}
