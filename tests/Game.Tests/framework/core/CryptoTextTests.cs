/*
 * Tests text encryption and hashing in TextCipher, and two holders that keep a value encrypted in
 * memory: CryptoText for a string and CryptoJson for a record stored as JSON. The holder tests
 * read values repeatedly, because each read of a CryptoText decrypts the text and then encrypts it
 * again under a new key.
 */
using System.Reflection;
using System.Security.Cryptography;
using Muro;
using Xunit;

namespace Game.Tests.Framework;

public class TextCipherTests
{
    [Fact]
    public void Texts_round_trip_and_a_wrong_key_fails()
    {
        var cipher = TextCipher.Encrypt("艾莉絲 and Bran", "key");

        Assert.Equal("艾莉絲 and Bran", TextCipher.Decrypt(cipher, "key"));
        // The cipher text is made of whole 16-byte blocks.
        Assert.Equal(0, Convert.FromBase64String(cipher).Length % 16);
        // ThrowsAny also accepts types derived from CryptographicException.
        Assert.ThrowsAny<CryptographicException>(() => TextCipher.Decrypt(cipher, "other"));
    }

    [Theory]
    // HMAC-SHA-256 with an empty key over the UTF-16LE bytes of "abc".
    [InlineData("abc", "", "zZLielJ6aP1rrJ4i3m3PJxGP2wRlc8srgMlb6U7SHoI=")]
    [InlineData("", "", "thNnmggU2ex3L5XXeMNfxf8Wl8STcVZTxscSFEKSxa0=")]
    public void Hash_is_hmac_sha256_over_utf16_as_base64(string text, string key, string expected)
    {
        var actual = TextCipher.Hash(text, key);
        // A hash of 32 bytes takes 11 groups of 4 Base64 characters, padding included, which makes
        // 44.
        Assert.Equal(44, actual.Length);
        Assert.Equal(expected, actual);
    }
}

public class CryptoTextTests
{
    [Fact]
    public void An_empty_holder_reads_absent_every_time()
    {
        var holder = new CryptoText();
        // Read twice, because a read that replaced the stored state could turn "absent" into an
        // empty text.
        Assert.Null(holder.value);
        Assert.Null(holder.value);
    }

    [Fact]
    public void Every_read_returns_the_text_and_leaves_a_new_key_and_cipher()
    {
        var holder = new CryptoText("secret id");
        // The private fields are read by name through reflection, so renaming them breaks this
        // test at run time and not at compile time.
        var before = (Field(holder, "_key"), Field(holder, "_raw"));

        Assert.Equal("secret id", holder.value);
        var middle = (Field(holder, "_key"), Field(holder, "_raw"));
        Assert.Equal("secret id", holder.value);
        var after = (Field(holder, "_key"), Field(holder, "_raw"));

        Assert.NotEqual(before, middle);
        Assert.NotEqual(middle, after);
        // The key is a GUID written in the hyphenated "D" format.
        Assert.True(Guid.TryParseExact(after.Item1, "D", out _));
        Assert.DoesNotContain("secret", after.Item2);
    }

    public sealed class User
    {
        public string? name;
        public int level;
    }

    [Fact]
    public void Json_holder_gives_an_equal_but_distinct_record_and_default_when_empty()
    {
        // The cast selects the constructor that takes a record, and a null record reads back as
        // null.
        Assert.Null(new CryptoJson<User>((User?)null!).instance);
        Assert.Null(new CryptoJson<User>().instance);

        var source = new User { name = "a", level = 3 };
        var holder = new CryptoJson<User>(source);
        var first = holder.instance!;
        // Changing the returned record must not reach the holder: the next read still gives level
        // 3, as each one builds a new object from the JSON.
        first.level = 9;

        Assert.NotSame(source, first);
        Assert.Equal(("a", 3), (holder.instance!.name, holder.instance!.level));
        Assert.Equal("{\"name\":\"a\",\"level\":3}", holder.json);
    }

    private static string? Field(CryptoText holder, string name) =>
        (string?)typeof(CryptoText).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(holder);
}
