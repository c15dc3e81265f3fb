using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// An image loaded from content. The engine knows its size (read from the PNG header); the
/// window backend uploads the pixels on first draw and keeps its handle in <see cref="backendHandle"/>.
/// </summary>
public sealed class Texture : IAsset
{
    public Texture(string name, int width, int height, byte[]? fileBytes, string source = "")
    {
        this.name = name;
        this.width = width;
        this.height = height;
        this.fileBytes = fileBytes;
        this.source = source;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>The encoded image (PNG), or null for a texture made in memory.</summary>
    public byte[]? fileBytes { get; }

    /// <summary>Raw RGBA pixels for a texture made in memory (width * height * 4 bytes).</summary>
    public byte[]? pixels { get; init; }

    public string source { get; }

    /// <summary>The backend's resource for this texture (set and owned by the backend).</summary>
    public object? backendHandle { get; set; }

    /// <summary>A 1x1 white texture, for solid fills.</summary>
    public static readonly Texture white = new("white", 1, 1, null) { pixels = new byte[] { 255, 255, 255, 255 } };

    /// <summary>Reads a PNG file; a file that is not a PNG is an error naming the file.</summary>
    public static Texture LoadPng(string file, string name)
    {
        return FromPng(File.ReadAllBytes(file), name, file);
    }

    /// <summary>A texture from PNG bytes; bytes that are not a PNG are an error naming the source.</summary>
    public static Texture FromPng(byte[] bytes, string name, string source)
    {
        if (!TryReadPngSize(bytes, out var w, out var h))
            throw new InvalidDataException($"{source}: not a PNG image");
        return new Texture(name, w, h, bytes, source);
    }

    public static bool TryReadPngSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < 24 || !b[..8].SequenceEqual(sig) || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
        width = BinaryPrimitives.ReadInt32BigEndian(b[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(b[20..]);
        return width > 0 && height > 0;
    }

    public override string ToString() => name;
}

/// <summary>A region of a texture drawn as one picture, with a pivot and a size in world units.</summary>
public sealed class Sprite : IAsset
{
    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The whole texture as a sprite with a centred pivot.</summary>
    public static Sprite FromTexture(Texture t, float pixelsPerUnit = 100f) =>
        new(t.name, t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string name { get; }
    public Texture texture { get; }

    /// <summary>The region in texture pixels (origin top-left of the image).</summary>
    public Rect rect { get; }

    /// <summary>The pivot as a fraction of the region (0,0 bottom-left, 1,1 top-right).</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public override string ToString() => name;
}
