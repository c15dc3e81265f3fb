namespace Engine;

/// <summary>One key of a curve: a value at a time, with the slopes on its two sides.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key; infinite makes the segment before it a step.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key; infinite makes the segment after it a step.</summary>
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>What a curve does before its first key or after its last.</summary>
public enum WrapMode
{
    /// <summary>Holds the end key's value.</summary>
    Clamp,
    /// <summary>Repeats the keyed span.</summary>
    Loop,
    /// <summary>Plays the keyed span forwards and backwards in turn.</summary>
    PingPong,
}

/// <summary>
/// A curve through keys, cubic Hermite between neighbours. Keys are kept sorted by time.
/// Plain data: components hold curves as fields and files fill them.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys;
    public WrapMode preWrapMode;
    public WrapMode postWrapMode;

    public AnimationCurve() : this(Array.Empty<Keyframe>()) { }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>From (t0, v0) to (t1, v1) with flat ends, so it eases in and out.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public int length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the first key; 0 without keys.</summary>
    public float firstKeyTime => keys.Length > 0 ? keys[0].time : 0f;

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float lastKeyTime => keys.Length > 0 ? keys[^1].time : 0f;

    /// <summary>Adds a key in time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < keys.Length && keys[index].time <= key.time) index++;
        var list = keys.ToList();
        list.Insert(index, key);
        keys = list.ToArray();
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at a time; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        var first = keys[0];
        var last = keys[^1];
        if (keys.Length == 1) return first.value;
        var span = last.time - first.time;
        if (time < first.time) time = Wrap(time, preWrapMode, first.time, span);
        else if (time > last.time) time = Wrap(time, postWrapMode, first.time, span);
        if (time <= first.time) return first.value;
        if (time >= last.time) return last.value;

        var hi = 1;
        while (keys[hi].time < time) hi++;
        return Hermite(keys[hi - 1], keys[hi], time);
    }

    private static float Wrap(float time, WrapMode mode, float start, float span) => mode switch
    {
        _ when span <= 0f => start,
        WrapMode.Loop => start + Mathf.Repeat(time - start, span),
        WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
        _ => time,
    };

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
