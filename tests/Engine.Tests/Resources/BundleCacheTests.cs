/*
 * Checks the text form of Hash128 and which name and hash pairs BundleCache gives a path to. A
 * refused pair yields a null path instead of an exception, whereas malformed hash text throws.
 */
using Xunit;

namespace Engine.Tests.Resources;

public class BundleCacheTests
{
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_text_is_the_invalid_hash(string? text)
    {
        Assert.False(Hash128.Parse(text).isValid);
        Assert.Equal(new string('0', 32), Hash128.Parse(text).ToString());
    }

    [Fact]
    public void A_hash_reads_back_as_lower_case_hex()
    {
        // Leading zeros and a set top bit in the second half must both survive the round trip.
        var hash = Hash128.Parse("00000000000000FF8000000000000001");
        Assert.True(hash.isValid);
        Assert.Equal("00000000000000ff8000000000000001", hash.ToString());
        Assert.Equal(hash, Hash128.Parse(hash.ToString()));
    }

    /// <summary>
    /// The rows are too short, end in a letter that is not hexadecimal, and run to 33 digits
    /// instead of 32.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    public void Malformed_hash_text_is_refused_with_the_text(string text) =>
        Assert.Contains(text, Assert.Throws<FormatException>(() => Hash128.Parse(text)).Message);

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    public void Names_that_leave_the_cache_folder_are_never_cached(string name)
    {
        var hash = Hash128.Parse("0123456789abcdef0123456789abcdef");
        Assert.Null(BundleCache.PathOf(name, hash));
        Assert.False(BundleCache.IsVersionCached(name, hash));
    }

    [Fact]
    public void The_invalid_hash_is_never_cached() => Assert.Null(BundleCache.PathOf("a", default));
}
