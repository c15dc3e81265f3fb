using System.Numerics;
using System.Security.Cryptography;

namespace Engine;

/// <summary>A source of pseudo-random numbers; tests swap in a seeded or scripted one.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [min, max] (both ends included).</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    float value { get; }
}

/// <summary>
/// A random source that can be copied where it stands: the copy draws exactly what the source would
/// draw next, and drawing from it leaves the source where it was. A dry run draws from a copy, so it
/// sees the outcome the real run will have without shifting it.
/// </summary>
public interface IForkableRandom : IRandomSource
{
    IRandomSource Fork();
}

/// <summary>A random source whose position can be read and set: saved with a game, the draws go on where they stood.</summary>
public interface IStatefulRandom : IRandomSource
{
    RandomState state { get; set; }
}

/// <summary>The four words of a <see cref="RandomStream"/>: saved with a game, it lets the stream draw on after a load.</summary>
public readonly record struct RandomState(ulong s0, ulong s1, ulong s2, ulong s3)
{
    public override string ToString() => $"{s0:x16}{s1:x16}{s2:x16}{s3:x16}";

    /// <summary>Reads the 64 hex digits <see cref="ToString"/> writes.</summary>
    public static RandomState Parse(string text)
    {
        if (text is not { Length: 64 } || !text.All(Uri.IsHexDigit)) throw new FormatException($"亂數狀態必須是 64 個十六進位數字：{text}");
        ulong Word(int i) => Convert.ToUInt64(text.Substring(i * 16, 16), 16);
        return new RandomState(Word(0), Word(1), Word(2), Word(3));
    }
}

/// <summary>
/// The engine's generator: xoshiro256** seeded through splitmix64. Its sequence is ours (it does
/// not change with the runtime), so a seed replays the same game on every machine and version.
/// A child stream, named for its use, starts from the parent's seed and the name, not from the
/// parent's position: drawing more for one use never shifts another.
/// </summary>
public sealed class RandomStream : IForkableRandom, IStatefulRandom
{
    private readonly ulong _seed;
    private ulong _s0, _s1, _s2, _s3;

    public RandomStream(ulong seed)
    {
        _seed = seed;
        var x = seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>A stream that goes on from a saved state.</summary>
    public RandomStream(RandomState state, ulong seed = 0)
    {
        _seed = seed;
        this.state = state;
    }

    /// <summary>Where the stream stands; setting it makes the stream draw on from there.</summary>
    public RandomState state
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            if ((value.s0 | value.s1 | value.s2 | value.s3) == 0) throw new ArgumentException("亂數狀態不可全為零", nameof(value));
            (_s0, _s1, _s2, _s3) = (value.s0, value.s1, value.s2, value.s3);
        }
    }

    /// <summary>The seed the stream started from.</summary>
    public ulong seed => _seed;

    /// <summary>The independent stream for a use named <paramref name="name"/>.</summary>
    public RandomStream Child(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over the name's UTF-16 units, mixed with this stream's seed.
        var h = 14695981039346656037UL;
        foreach (var ch in name) h = (h ^ ch) * 1099511628211UL;
        var x = _seed ^ h;
        return new RandomStream(SplitMix(ref x));
    }

    /// <summary>A stream that stands where this one stands and goes on apart from it.</summary>
    public IRandomSource Fork() => new RandomStream(state, _seed);

    /// <summary>The next 64 random bits.</summary>
    public ulong NextUInt64()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 45);
        return result;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var range = (ulong)((long)maxExclusive - minInclusive);
        // Lemire's multiply-and-reject: no bias towards the low values.
        var m = Math.BigMul(NextUInt64(), range, out var low);
        if (low < range)
        {
            var threshold = (0UL - range) % range;
            while (low < threshold) m = Math.BigMul(NextUInt64(), range, out low);
        }
        return (int)((long)minInclusive + (long)m);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        // 24 bits over 2^24 - 1 steps: both ends can come out.
        var t = (NextUInt64() >> 40) / (float)((1 << 24) - 1);
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    public float value => Range(0f, 1f);

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    internal void AddTo(StateDigest d)
    {
        d.Add(_s0); d.Add(_s1); d.Add(_s2); d.Add(_s3);
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>A <see cref="RandomStream"/> from an int seed (or from the system's entropy without one).</summary>
public sealed class SeededRandom : IForkableRandom, IStatefulRandom
{
    private readonly RandomStream _stream;

    public SeededRandom(int seed) => _stream = new RandomStream((ulong)(uint)seed);
    public SeededRandom() => _stream = new RandomStream(BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)));
    private SeededRandom(RandomStream stream) => _stream = stream;

    public IRandomSource Fork() => new SeededRandom(new RandomStream(_stream.state, _stream.seed));

    /// <summary>Where the stream stands; setting it makes the source draw on from there.</summary>
    public RandomState state
    {
        get => _stream.state;
        set => _stream.state = value;
    }

    public int Range(int minInclusive, int maxExclusive) => _stream.Range(minInclusive, maxExclusive);
    public float Range(float minInclusive, float maxInclusive) => _stream.Range(minInclusive, maxInclusive);
    public float value => _stream.value;
}

/// <summary>The current world's random source. Everything random in the game goes through it.</summary>
public static class Random
{
    /// <summary>Where draws come from: the world's seeded stream unless a test or a replay injected another.</summary>
    public static IRandomSource source
    {
        get => World.current.randomSource;
        set => World.current.randomSource = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int Range(int minInclusive, int maxExclusive) => source.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => source.Range(minInclusive, maxInclusive);
    public static float value => source.value;

    /// <summary>
    /// Puts the list in a random order in place (Fisher-Yates, every order equally likely), with
    /// one draw from <see cref="source"/> per place from the last down to the second.
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The current world's independent stream for one use ("ai", "drops", "joiners").</summary>
    public static RandomStream Stream(string name) => World.current.Stream(name);

    /// <summary>Draws from a stream seeded with <paramref name="seed"/> from now on (tests, replays).</summary>
    public static void InitState(int seed) => source = new SeededRandom(seed);
}

/// <summary>Something whose state belongs in the world's digest (a unit, a board, a turn table).</summary>
public interface IDigestSource
{
    void AddTo(StateDigest digest);
}

/// <summary>
/// A stable 64-bit hash built from values in order (FNV-1a over their bytes; floats by their bits,
/// texts by their UTF-16 units). The same values in the same order give the same hash in every
/// process and on every machine.
/// </summary>
public sealed class StateDigest
{
    private const ulong _Prime = 1099511628211UL;
    private ulong _hash = 14695981039346656037UL;

    public ulong value => _hash;

    public StateDigest Add(ulong v)
    {
        for (var i = 0; i < 8; i++) { _hash = (_hash ^ (byte)v) * _Prime; v >>= 8; }
        return this;
    }

    public StateDigest Add(long v) => Add((ulong)v);
    public StateDigest Add(int v) => Add((ulong)(uint)v);
    public StateDigest Add(bool v) => Add(v ? 1UL : 0UL);
    public StateDigest Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public StateDigest Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));
    public StateDigest Add(Vector2 v) => Add(v.x).Add(v.y);
    public StateDigest Add(Vector3 v) => Add(v.x).Add(v.y).Add(v.z);

    public StateDigest Add(string? s)
    {
        if (s == null) return Add(-1);
        Add(s.Length);
        foreach (var ch in s) Add((ulong)ch);
        return this;
    }
}
