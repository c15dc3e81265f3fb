/*
 * Checks that RecordTime reads and writes one fixed text form, and how it trims and orders times.
 * The text tests run inside InCulture, which makes a deliberately odd culture current for one
 * call, so any use of the machine's culture shows up as a wrong text or a wrongly accepted one.
 */
using System.Globalization;
using Muro;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>Save times are written and read the same way whatever the machine's culture.</summary>
public sealed class RecordTimeTests
{
    // A culture whose date and time separators differ from the invariant ones.
    private static CultureInfo OddCulture()
    {
        // InvariantCulture itself is read-only, so its formats can be changed only on a clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.DateSeparator = "/";
        culture.DateTimeFormat.TimeSeparator = ".";
        culture.DateTimeFormat.ShortDatePattern = "dd/MM/yyyy";
        culture.DateTimeFormat.LongTimePattern = "HH.mm.ss";
        return culture;
    }

    private static T InCulture<T>(Func<T> action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = OddCulture();
        try { return action(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Fractions of a second are dropped, an offset is converted to UTC (12:20:30+02:00 becomes
    /// 10:20:30), and a bare date means midnight.
    /// </summary>
    [Theory]
    [InlineData("2018-05-01 10:20:30", "2018-05-01 10:20:30")]
    [InlineData("2018-05-01T10:20:30.999Z", "2018-05-01 10:20:30")]
    [InlineData("2018-05-01T12:20:30+02:00", "2018-05-01 10:20:30")]
    [InlineData("2018-05-01", "2018-05-01 00:00:00")]
    [InlineData("0001-01-01 00:00:00", "0001-01-01 00:00:00")]
    public void Parse_reads_zone_less_texts_as_utc_and_writes_invariant_text(string text, string written) =>
        Assert.Equal(written, InCulture(() => RecordTime.Parse(text).ToString()));

    /// <summary>
    /// The first text is what the odd culture itself would write; accepting it would mean the
    /// current culture was used.
    /// </summary>
    [Theory]
    [InlineData("01/05/2018 10.20.30")]
    [InlineData("yesterday")]
    [InlineData("")]
    public void Parse_refuses_culture_formatted_and_other_texts(string text) =>
        Assert.Throws<FormatException>(() => InCulture(() => RecordTime.Parse(text)));

    [Fact]
    public void Trim_cuts_to_whole_units_and_keeps_the_kind()
    {
        var time = new DateTime(2018, 5, 1, 10, 20, 30, 999, DateTimeKind.Local);
        var trimmed = RecordTime.Trim(time, TimeSpan.TicksPerSecond);
        // DateTime equality ignores the kind, so the kind is compared separately.
        Assert.Equal((new DateTime(2018, 5, 1, 10, 20, 30), DateTimeKind.Local), (trimmed, trimmed.Kind));
        Assert.Equal(new DateTime(2018, 5, 1, 10, 20, 0), RecordTime.Trim(time, TimeSpan.TicksPerMinute));
    }

    [Fact]
    public void Default_time_is_the_zero_date_and_orders_first()
    {
        // An unset time equals DateTime.MinValue, so it sorts before any real save time.
        Assert.Equal(DateTime.MinValue, (DateTime)default(RecordTime));
        Assert.True(default(RecordTime) < RecordTime.Now);
        Assert.True(RecordTime.Now >= default(RecordTime));
    }
}
