namespace Muro;

/// <summary>
/// The durations of the last frames, in seconds, oldest first, kept in a fixed ring: adding one
/// allocates nothing and pushes the oldest out once the ring is full. The figures are taken over
/// what it holds; the percentile sorts a copy in a buffer of its own.
/// </summary>
public sealed class FrameTimes
{
    private readonly float[] _times;
    private readonly float[] _sorted;
    private int _next;

    public FrameTimes(int capacity)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "影格數必須大於 0");
        _times = new float[capacity];
        _sorted = new float[capacity];
    }

    public int capacity => _times.Length;

    public int count { get; private set; }

    /// <summary>Frame <paramref name="index"/> of those held, 0 the oldest.</summary>
    public float this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, null);
            return _times[(_next - count + index + capacity) % capacity];
        }
    }

    public void Add(float seconds)
    {
        _times[_next] = seconds;
        _next = (_next + 1) % capacity;
        if (count < capacity) count++;
    }

    public void Clear()
    {
        count = 0;
        _next = 0;
    }

    /// <summary>The mean duration; 0 with no frames.</summary>
    public float mean
    {
        get
        {
            var sum = 0d;
            for (var i = 0; i < count; i++) sum += _times[i];
            return count == 0 ? 0f : (float)(sum / count);
        }
    }

    /// <summary>The longest frame held; 0 with no frames.</summary>
    public float max
    {
        get
        {
            var longest = 0f;
            for (var i = 0; i < count; i++) longest = MathF.Max(longest, _times[i]);
            return longest;
        }
    }

    /// <summary>
    /// The nearest-rank percentile: the shortest duration that at least <paramref name="fraction"/>
    /// of the frames held do not exceed (0.99: the 99th percentile); 0 with no frames.
    /// </summary>
    public float Percentile(double fraction)
    {
        if (fraction is <= 0 or > 1 || double.IsNaN(fraction)) throw new ArgumentOutOfRangeException(nameof(fraction), fraction, "百分位須在 0 與 1 之間");
        if (count == 0) return 0f;
        // The held frames are the first count slots until the ring wraps, then all of them: order does not matter here.
        Array.Copy(_times, _sorted, count);
        Array.Sort(_sorted, 0, count);
        var rank = (int)Math.Ceiling(fraction * count - 1e-9);
        return _sorted[Math.Clamp(rank, 1, count) - 1];
    }
}
