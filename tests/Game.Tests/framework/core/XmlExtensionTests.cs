/*
 * Checks the XML helpers for typed reads, single matches, paths and line numbers against one small
 * document, parsed once and only read by the tests.
 */
using System.Xml;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Core;

public class XmlExtensionTests
{
    private static readonly XmlNode Body = LineXmlDocument.Parse(
        "<Body>\n<Skill><ID>S1</ID><N>12</N><F>12.5</F><E></E><B>no</B><B2> true</B2></Skill>\n<Skill><ID>S2</ID></Skill></Body>")
        .SelectSingleNode("Body")!;

    [Theory]
    [InlineData("Skill/N", 7, 12)]
    [InlineData("Skill/F", 7, 7)]
    [InlineData("Skill/E", 7, 7)]
    [InlineData("Skill/Missing", 7, 7)]
    public void GetInt_parses_plain_integers_or_gives_the_default(string xpath, int def, int expected) =>
        Assert.Equal(expected, Body.GetInt(xpath, def));

    [Theory]
    [InlineData("Skill/Missing", true, true)]
    [InlineData("Skill/E", true, false)]
    [InlineData("Skill/B", true, false)]
    [InlineData("Skill/B2", false, true)]
    [InlineData("Skill/N", false, true)]
    public void GetBool_reads_falsy_texts(string xpath, bool def, bool expected) =>
        Assert.Equal(expected, Body.GetBool(xpath, def));

    [Fact]
    public void Single_requires_exactly_one_match()
    {
        // Two Skill/ID nodes match: by default the first wins, while single: true refuses them.
        Assert.Equal("S1", Body.GetText("Skill/ID"));
        var e = Assert.Throws<InvalidOperationException>(() => Body.GetText("Skill/ID", "", single: true));
        Assert.Equal("Skill/ID 必須存在且是唯一的！", e.Message);
        Assert.Throws<ArgumentNullException>(() => Body.GetText("", ""));
    }

    [Fact]
    public void Path_and_line_name_the_element()
    {
        // The path carries no index, so it reads the same for both skills. The line number tells
        // them apart.
        var id = Body.SelectFirstNode("Skill[2]/ID")!;
        Assert.Equal("#document/Body/Skill/ID", id.GetPath());
        Assert.Equal(3, id.GetLine());
        Assert.Equal(1.0f * 12.5f, Body.GetFloat("Skill/F"));
    }
}
