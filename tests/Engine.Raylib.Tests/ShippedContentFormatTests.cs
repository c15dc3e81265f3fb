/*
 * Turns each shipped content file into its own test case and compares its text with what
 * ContentWriter would write for it. ContentFiles picks the files by their root element, and the
 * theory rereads each one by its relative path.
 */
using System.Xml.Linq;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Every template, scene and settings file the game ships is in its canonical form.</summary>
public sealed class ShippedContentFormatTests
{
    public static TheoryData<string> ContentFiles()
    {
        var data = new TheoryData<string>();
        var assets = Path.Combine(RepoPaths.root, "assets");
        foreach (var file in Directory.EnumerateFiles(assets, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (XDocument.Load(file).Root?.Name.LocalName is "Template" or "Scene" or "Settings")
                data.Add(Path.GetRelativePath(assets, file).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void The_file_is_canonical(string relative)
    {
        var file = Path.Combine(RepoPaths.root, "assets", relative);
        var text = File.ReadAllText(file);
        var canonical = ContentWriter.Canonical(text, file);
        var (have, want) = (text.Split('\n'), canonical.Split('\n'));
        var line = Enumerable.Range(0, Math.Min(have.Length, want.Length)).FirstOrDefault(i => have[i] != want[i], Math.Min(have.Length, want.Length));
        Assert.True(text == canonical,
            $"{relative}:{line + 1} is not canonical (run dotnet run --project tools/ContentFormat -- assets):\n" +
            $"  has:    {(line < have.Length ? have[line] : "(end)")}\n  writes: {(line < want.Length ? want[line] : "(end)")}");
    }
}
