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

/// <summary>The default source: a seeded System.Random.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly System.Random _random;

    public SeededRandom(int seed) => _random = new System.Random(seed);
    public SeededRandom() => _random = new System.Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        // Closed range: scale by a value that can reach 1.
        var t = (float)(_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
        return minInclusive + (maxInclusive - minInclusive) * Math.Min(t, 1f);
    }

    public float value => Range(0f, 1f);
}

/// <summary>The engine-wide random source. Everything random in the game goes through it.</summary>
public static class Random
{
    public static IRandomSource source { get; set; } = new SeededRandom();

    public static int Range(int minInclusive, int maxExclusive) => source.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => source.Range(minInclusive, maxInclusive);
    public static float value => source.value;

    /// <summary>Reseeds the default source (tests, replays).</summary>
    public static void InitState(int seed) => source = new SeededRandom(seed);
}
