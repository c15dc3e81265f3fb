using System.Globalization;

/// <summary>A UTC time cut to whole seconds; the default is the zero time, meaning none.</summary>
[Serializable]
public readonly partial struct RecordTime : IEquatable<RecordTime>
{
    private const long _TICKS_PER_SECOND = TimeSpan.TicksPerSecond;

    private readonly DateTime _time;

    /// <summary>The time turned into UTC, then cut to whole seconds.</summary>
    public RecordTime(DateTime time) => _time = Trim(time.ToUniversalTime(), _TICKS_PER_SECOND);

    public static RecordTime Now => new(DateTime.UtcNow);

    /// <summary>The time with the remainder of its ticks modulo <paramref name="ticks"/> removed, its kind kept.</summary>
    public static DateTime Trim(DateTime time, long ticks) => new(time.Ticks - time.Ticks % ticks, time.Kind);

    public static implicit operator RecordTime(DateTime time) => new(time);

    public static implicit operator DateTime(RecordTime time) => time._time;

    /// <summary>Any date-time text the platform reads; a text without a zone is taken as UTC.</summary>
    public static RecordTime Parse(string text) =>
        new(DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal));

    public override string ToString() => _time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public bool Equals(RecordTime other) => _time == other._time;

    public override bool Equals(object? obj) => obj is RecordTime other && Equals(other);

    public override int GetHashCode() => _time.GetHashCode();

    public static bool operator ==(RecordTime a, RecordTime b) => a.Equals(b);

    public static bool operator !=(RecordTime a, RecordTime b) => !a.Equals(b);
}
