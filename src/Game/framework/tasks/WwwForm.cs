using System.Net;
using System.Text;

namespace Muro;

/// <summary>
/// The body of a form POST: text fields and binary parts in the order added. Text fields alone are
/// sent URL-encoded; a binary part makes the whole form multipart.
/// </summary>
public sealed class WwwForm
{
    private const string _BinaryFileName = "file.dat";
    private const string _BinaryContentType = "application/octet-stream";

    private readonly List<(string name, string? text, byte[]? data)> _parts = new();
    private readonly string _boundary = NewBoundary();

    public void AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value, name);
        _parts.Add((name, value, null));
    }

    /// <summary>A binary part under <paramref name="name"/>, with the client's default file name and content type.</summary>
    public void AddBinaryData(string name, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data, name);
        _parts.Add((name, null, data));
    }

    private bool multipart => _parts.Any(p => p.data != null);

    /// <summary>The form's own headers: its content type (header names compare without case).</summary>
    public Dictionary<string, string> headers => new(StringComparer.OrdinalIgnoreCase)
    {
        ["Content-Type"] = multipart ? "multipart/form-data; boundary=" + _boundary : "application/x-www-form-urlencoded",
    };

    /// <summary>The encoded body; empty when the form holds nothing.</summary>
    public byte[] data
    {
        get
        {
            if (_parts.Count == 0) return Array.Empty<byte>();
            if (!multipart)
                return Encoding.UTF8.GetBytes(string.Join("&", _parts.Select(p => WebUtility.UrlEncode(p.name) + "=" + WebUtility.UrlEncode(p.text))));
            var body = new MemoryStream();
            foreach (var (name, text, bytes) in _parts)
            {
                var head = $"--{_boundary}\r\nContent-Disposition: form-data; name=\"{QuoteSafe(name)}\"" + (bytes != null
                    ? $"; filename=\"{_BinaryFileName}\"\r\nContent-Type: {_BinaryContentType}\r\n\r\n"
                    : "\r\nContent-Type: text/plain; charset=\"utf-8\"\r\n\r\n");
                body.Write(Encoding.UTF8.GetBytes(head));
                body.Write(bytes ?? Encoding.UTF8.GetBytes(text!));
                body.Write("\r\n"u8);
            }
            body.Write(Encoding.UTF8.GetBytes($"--{_boundary}--\r\n"));
            return body.ToArray();
        }
    }

    // A part name cannot close its quotes or start a new header line.
    private static string QuoteSafe(string name) => name.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");

    private static string NewBoundary()
    {
        const string chars = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        return new string(System.Security.Cryptography.RandomNumberGenerator.GetItems<char>(chars, 40));
    }
}
