using System.Text.Json;

namespace Muro;

/// <summary>A record of type T held as JSON text (public fields by name) inside a <see cref="CryptoText"/>.</summary>
public sealed class CryptoJson<T>
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private readonly CryptoText _crypto = new();

    public CryptoJson(T instance) => this.instance = instance;

    public CryptoJson(string? json = null) => this.json = json;

    public string? json
    {
        get => _crypto.value;
        set => _crypto.value = value;
    }

    /// <summary>A new, independent copy on every read; the default of T when no text is held.</summary>
    public T? instance
    {
        get
        {
            var text = json;
            return text == null ? default : JsonSerializer.Deserialize<T>(text, Options);
        }
        set => json = value == null ? null : JsonSerializer.Serialize(value, Options);
    }
}
