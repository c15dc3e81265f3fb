using System.Globalization;

namespace Muro;

/// <summary>A UTC date and time cut to whole seconds; the default value (0001-01-01) means no time.</summary>
public readonly struct RecordTime : IEquatable<RecordTime>, IComparable<RecordTime>
{
    private const long TicksPerSecond = TimeSpan.TicksPerSecond;

    private readonly DateTime _time;

    /// <summary>The time turned into UTC, then cut to whole seconds.</summary>
    public RecordTime(DateTime time) => _time = Trim(time.ToUniversalTime(), TicksPerSecond);

    public static RecordTime Now => new(DateTime.UtcNow);

    /// <summary>The time with the remainder of its ticks modulo <paramref name="ticks"/> removed, its kind kept.</summary>
    public static DateTime Trim(DateTime time, long ticks) => new(time.Ticks - time.Ticks % ticks, time.Kind);

    /// <summary>Any date and time text the parser accepts; a text without a zone is taken as UTC.</summary>
    public static RecordTime Parse(string text) =>
        new(DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal));

    public static implicit operator RecordTime(DateTime time) => new(time);
    public static implicit operator DateTime(RecordTime time) => time._time;

    public override string ToString() => _time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public bool Equals(RecordTime other) => _time.Ticks == other._time.Ticks;
    public override bool Equals(object? obj) => obj is RecordTime other && Equals(other);
    public override int GetHashCode() => _time.Ticks.GetHashCode();
    public int CompareTo(RecordTime other) => _time.Ticks.CompareTo(other._time.Ticks);
    public static bool operator ==(RecordTime a, RecordTime b) => a.Equals(b);
    public static bool operator !=(RecordTime a, RecordTime b) => !a.Equals(b);
    public static bool operator <(RecordTime a, RecordTime b) => a.CompareTo(b) < 0;
    public static bool operator >(RecordTime a, RecordTime b) => a.CompareTo(b) > 0;
    public static bool operator <=(RecordTime a, RecordTime b) => a.CompareTo(b) <= 0;
    public static bool operator >=(RecordTime a, RecordTime b) => a.CompareTo(b) >= 0;
}
