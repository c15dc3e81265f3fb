using System.Security.Cryptography;
using System.Text;

namespace Muro;

/// <summary>
/// The one text cipher and keyed hash of the game. AES-128-CBC with PKCS#7 padding; key and IV are
/// bytes 0..15 and 16..31 of the SHA-256 digest of the UTF-16LE key text. Texts travel as UTF-16LE
/// bytes and cipher texts as Base64. The keyed hash is HMAC-SHA-256 over UTF-16LE bytes, as Base64.
/// </summary>
public static class TextCipher
{
    public static byte[] Encrypt(byte[] plain, string keyText)
    {
        ArgumentNullException.ThrowIfNull(plain);
        using var aes = CreateAes(keyText, out var iv);
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }

    /// <summary>Deciphers bytes; a wrong key or damaged data fails with a <see cref="CryptographicException"/>.</summary>
    public static byte[] Decrypt(byte[] cipher, string keyText)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        using var aes = CreateAes(keyText, out var iv);
        return aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
    }

    public static string Encrypt(string text, string keyText)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToBase64String(Encrypt(Encoding.Unicode.GetBytes(text), keyText));
    }

    public static string Decrypt(string cipherText, string keyText)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        return Encoding.Unicode.GetString(Decrypt(Convert.FromBase64String(cipherText), keyText));
    }

    /// <summary>HMAC-SHA-256 of the text under the key text (both as UTF-16LE), as Base64 (44 characters).</summary>
    public static string Hash(string text, string hmacKeyText)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(hmacKeyText);
        return Convert.ToBase64String(HMACSHA256.HashData(Encoding.Unicode.GetBytes(hmacKeyText), Encoding.Unicode.GetBytes(text)));
    }

    private static Aes CreateAes(string keyText, out byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(keyText);
        var digest = SHA256.HashData(Encoding.Unicode.GetBytes(keyText));
        var aes = Aes.Create();
        aes.Key = digest[..16];
        iv = digest[16..32];
        return aes;
    }
}
