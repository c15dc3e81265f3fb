/*
 * Tests CsvTable.Parse, which turns comma-separated text into a header and records that are read
 * by column name. The cases cover quoting, comments and blank lines, the line number kept for each
 * record, and the errors for malformed text, which carry the source name passed in as the second
 * argument.
 */
using Muro;
using Xunit;

namespace Game.Tests.Framework.Core;

public class CsvTableTests
{
    /// <summary>
    /// A quote has meaning only at the start of a field, so 5" nail keeps its own, and a # starts a
    /// comment only at the start of a line outside quotes. Spaces around a value are kept.
    /// </summary>
    [Theory]
    [InlineData("Index,Text\nA,\"x, y\"\n", "x, y")]
    [InlineData("Index,Text\nA,\"say \"\"hi\"\"\"\n", "say \"hi\"")]
    [InlineData("Index,Text\nA,\"two\nlines\"\n", "two\nlines")]
    [InlineData("Index,Text\nA,  padded  \n", "  padded  ")]
    [InlineData("Index,Text\nA,\n", "")]
    [InlineData("Index,Text\r\nA,crlf\r\n", "crlf")]
    [InlineData("Index,Text\nA,no final line break", "no final line break")]
    [InlineData("Index,Text\nA,5\" nail\n", "5\" nail")]
    [InlineData("Index,Text\nA,\"\n# not a comment\"\n", "\n# not a comment")]
    [InlineData("Index,Text\nA,x # y\n", "x # y")]
    public void Reads_field_values_exactly(string text, string expected)
    {
        var table = CsvTable.Parse(text, "t.csv");
        Assert.Equal(expected, Assert.Single(table.records)["Text"]);
    }

    [Fact]
    public void Skips_comment_and_blank_lines_and_counts_lines_for_records()
    {
        var table = CsvTable.Parse("# leading comment\nIndex,Text\n\n#A,skipped\nB,kept\n\"C\",\"multi\nline\"\nD,last\n", "t.csv");
        Assert.Equal(new[] { "B", "C", "D" }, table.records.Select(r => r["Index"]));
        Assert.Equal(new[] { 5, 6, 8 }, table.records.Select(r => r.line));
    }

    [Fact]
    public void Header_names_match_without_regard_to_case()
    {
        var record = Assert.Single(CsvTable.Parse("index,TwName\nA,x\n", "t.csv").records);
        Assert.Equal("A", record["INDEX"]);
        Assert.Equal("x", record["twname"]);
        // An unknown column reads as null, which keeps it apart from an empty field.
        Assert.Null(record["EN"]);
    }

    /// <summary>
    /// The rows are one field too many, one too few, a quote never closed, text after a closing
    /// quote, and two headers that differ only in case.
    /// </summary>
    [Theory]
    [InlineData("Index,Text\nA,x,extra\n", "第 2 行")]
    [InlineData("Index,Text\nA\n", "第 2 行")]
    [InlineData("Index,Text\nA,\"open\n", "第 2 行")]
    [InlineData("Index,Text\nA,\"x\"y\n", "第 2 行")]
    [InlineData("Index,index\nA,B\n", "index")]
    public void Malformed_text_names_the_source_and_place(string text, string place)
    {
        var e = Assert.Throws<InvalidDataException>(() => CsvTable.Parse(text, "Scene_Data"));
        Assert.Contains("Scene_Data", e.Message);
        Assert.Contains(place, e.Message);
    }

    [Fact]
    public void Empty_text_has_no_header_and_no_records()
    {
        // Text without a header line is valid and gives an empty table, not an error.
        var table = CsvTable.Parse("# only a comment\n", "t.csv");
        Assert.Empty(table.header);
        Assert.Empty(table.records);
    }
}
