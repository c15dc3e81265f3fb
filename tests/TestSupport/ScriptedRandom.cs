using Engine;

namespace TestSupport;

/// <summary>
/// Plays back the integers and floats a test scripts; any draw beyond the script fails the test.
/// A fork plays back what is left of the script without using it up.
/// </summary>
public sealed class ScriptedRandom : IForkableRandom
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (var v in values) _ints.Enqueue(v);
        return this;
    }

    public ScriptedRandom Floats(params float[] values)
    {
        foreach (var v in values) _floats.Enqueue(v);
        return this;
    }

    /// <summary>True when every scripted value has been drawn.</summary>
    public bool done => _ints.Count == 0 && _floats.Count == 0;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (!_ints.TryDequeue(out var v)) throw new InvalidOperationException($"unscripted integer draw in [{minInclusive}, {maxExclusive})");
        if (v < minInclusive || v >= maxExclusive) throw new InvalidOperationException($"scripted {v} is outside [{minInclusive}, {maxExclusive})");
        return v;
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (!_floats.TryDequeue(out var v)) throw new InvalidOperationException($"unscripted float draw in [{minInclusive}, {maxInclusive}]");
        if (v < minInclusive || v > maxInclusive) throw new InvalidOperationException($"scripted {v} is outside [{minInclusive}, {maxInclusive}]");
        return v;
    }

    public float value => Range(0f, 1f);

    public IRandomSource Fork() => new ScriptedRandom().Ints([.. _ints]).Floats([.. _floats]);
}
