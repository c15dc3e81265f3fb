/*
 * Checks which addresses Application.OpenURL hands on, by replacing the static opener with a list
 * and putting the old one back in a finally block.
 */
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public class OpenUrlTests
{
    [Theory]
    [InlineData("https://example.org/a b", true)]
    [InlineData("mailto:qa@example.org?subject=x", true)]
    [InlineData("mailto:a@x.tw;b@x.tw?body=%20", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:\\Windows\\x.exe", false)]
    [InlineData("https://x.tw/\nrm", false)]
    [InlineData("page.html", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_addresses_with_a_written_scheme_reach_the_opener(string url, bool opened)
    {
        var previous = Application.urlOpener;
        var seen = new List<string>();
        Application.urlOpener = seen.Add;
        try
        {
            // A refused address must throw and also leave the list empty. "C:\Windows\x.exe" shows
            // that a colon after a drive letter does not count as a scheme.
            if (opened) Application.OpenURL(url);
            else Assert.Throws<ArgumentException>(() => Application.OpenURL(url));
            Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), seen);
        }
        finally { Application.urlOpener = previous; }
    }
}
