/*
 * Checks how MasterRow turns the text of a child element into a number, flag or list, and which
 * texts it refuses. Row builds a table with a single content row and one element V, and each test
 * calls one reader on it. Refused texts raise InvalidDataException, whose message has to lead to
 * the faulty place.
 */
using Muro;
using Xunit;

namespace Game.Tests.Data.Tables;

/// <summary>The strict value kinds of the master tables.</summary>
public class MasterRowTests
{
    private static MasterRow Row(string text) =>
        new("Test_Table", LineXmlDocument.Parse($"<Body>\n<content><V>{text}</V></content></Body>", preserveWhitespace: true).SelectSingleNode("/Body/content")!);

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -7 ", -7)]
    [InlineData("+3", 3)]
    [InlineData("2147483647", int.MaxValue)]
    public void Integers_take_the_schema_form(string text, int expected) => Assert.Equal(expected, Row(text).Int("V"));

    /// <summary>
    /// 2147483648 is one more than int.MaxValue, so an overflow is refused and does not wrap to a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("1e3")]
    [InlineData("0x10")]
    [InlineData("2147483648")]
    public void Anything_else_is_not_an_integer(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => Row(text).Int("V"));
        Assert.Contains("Test_Table", e.Message);
        Assert.Contains("第 2 行", e.Message);
        Assert.Contains("V", e.Message);
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" 2 ", 2f)]
    [InlineData("1e2", 100f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("INF", float.PositiveInfinity)]
    [InlineData("-INF", float.NegativeInfinity)]
    public void Decimals_take_the_invariant_schema_form(string text, float expected) => Assert.Equal(expected, Row(text).Decimal("V"));

    /// <summary>
    /// A decimal comma is refused whatever the culture of the machine.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("")]
    [InlineData("half")]
    public void Decimals_refuse_other_texts(string text) => Assert.Throws<InvalidDataException>(() => Row(text).Decimal("V"));

    /// <summary>
    /// The result is a float, but the text must be an integer: 12 gives 12f and 12.5 throws.
    /// </summary>
    [Fact]
    public void Whole_floats_refuse_fractions()
    {
        Assert.Equal(12f, Row("12").WholeFloat("V"));
        Assert.Throws<InvalidDataException>(() => Row("12.5").WholeFloat("V"));
    }

    [Theory]
    [InlineData("Y", true)]
    [InlineData("y", false)]
    [InlineData("Yes", false)]
    [InlineData("", false)]
    public void Flags_are_true_for_Y_only(string text, bool expected) => Assert.Equal(expected, Row(text).Flag("V"));

    /// <summary>
    /// The bar merely separates the expected pieces in the test data. An empty text gives one empty
    /// piece, not an empty list.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a,,b", "a||b")]
    [InlineData(" a , b", " a | b")]
    public void Lists_keep_empty_and_untrimmed_pieces(string text, string expected) =>
        Assert.Equal(expected.Split('|'), Row(text).List("V"));

    /// <summary>
    /// Here an empty text does give an empty list, unlike List.
    /// </summary>
    [Fact]
    public void Lists_without_empties_drop_them()
    {
        Assert.Equal(new[] { "a", "b" }, Row(",a,,b,").ListWithoutEmpties("V"));
        Assert.Empty(Row("").ListWithoutEmpties("V"));
    }

    /// <summary>
    /// The row has V but no element Missing, so the absent name and the row's line must both be
    /// reported.
    /// </summary>
    [Fact]
    public void A_missing_element_names_itself_and_the_row_line()
    {
        var e = Assert.Throws<InvalidDataException>(() => Row("1").Text("Missing"));
        Assert.Contains("Missing", e.Message);
        Assert.Contains("第 2 行", e.Message);
    }
}
