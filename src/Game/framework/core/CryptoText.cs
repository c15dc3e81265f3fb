namespace Muro;

/// <summary>
/// A text kept enciphered in memory under a fresh random key, so no plain copy stays in a field
/// between uses. Every read and every write leaves a new key and cipher text behind.
/// </summary>
public sealed class CryptoText
{
    private string _key = "";
    private string? _raw;

    public CryptoText(string? value = null) => this.value = value;

    public string? value
    {
        get
        {
            if (_raw == null) return null;
            var plain = TextCipher.Decrypt(_raw, _key);
            value = plain;
            return plain;
        }
        set
        {
            _key = Guid.NewGuid().ToString();
            _raw = value == null ? null : TextCipher.Encrypt(value, _key);
        }
    }
}
