namespace Engine;

/// <summary>Something loaded from content by name: a text, an image, a template, a settings record.</summary>
public interface IAsset
{
    string name { get; }
}

/// <summary>A text or binary content file (tables, text tables, indexes).</summary>
public sealed class TextAsset : IAsset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        _bytes = bytes;
    }

    public TextAsset(string name, string text)
    {
        this.name = name;
        _text = text;
        _bytes = System.Text.Encoding.UTF8.GetBytes(text);
    }

    public string name { get; }

    /// <summary>Where the asset came from (a file path or "bundle:name"), for error messages.</summary>
    public string source { get; init; } = "";

    /// <summary>The content as UTF-8 text (a byte-order mark is dropped).</summary>
    public string text => _text ??= DecodeUtf8(_bytes);

    public ReadOnlySpan<byte> bytes => _bytes;

    public override string ToString() => name;

    private static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }
}
