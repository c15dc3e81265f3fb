namespace Engine;

/// <summary>
/// A timeline that sets members of components on an object or its children and calls methods
/// at given times. Shared by every animator that plays it; all per-object state lives in the animator.
/// A settings asset (".asset.xml"); states name it with asset="path".
/// </summary>
public sealed class AnimationClip : SettingsAsset
{

    /// <summary>Length in seconds; 0 means up to the last key or event.</summary>
    public float duration;

    /// <summary>Whether the clip starts over at its end (a state playing it loops).</summary>
    public bool loop;

    public List<AnimationTrack> tracks = new();
    public List<AnimationEvent> events = new();

    private AnimationEvent[]? _sortedEvents;
    private int _sortedCount = -1;

    /// <summary>The events by time, sorted once (again only when events were added or removed).</summary>
    internal AnimationEvent[] sortedEvents
    {
        get
        {
            if (_sortedEvents == null || _sortedCount != events.Count)
            {
                _sortedEvents = events.OrderBy(e => e.time).ToArray();
                _sortedCount = events.Count;
            }
            return _sortedEvents;
        }
    }

    public float length
    {
        get
        {
            if (duration > 0f) return duration;
            var end = 0f;
            foreach (var t in tracks) end = MathF.Max(end, t.lastKeyTime);
            foreach (var e in events) end = MathF.Max(end, e.time);
            return end;
        }
    }

    /// <summary>The local time a clip shows at a time since it started: wrapped when it loops, held at the end otherwise.</summary>
    public float LocalTime(float time)
    {
        var len = length;
        if (len <= 0f) return 0f;
        return loop ? Mathf.Repeat(time, len) : Mathf.Clamp(time, 0f, len);
    }

}

/// <summary>
/// One animated member: <see cref="member"/> of the component named <see cref="component"/> on the
/// object at <see cref="path"/> below the animator's object ("" is the object itself, "Panel/Icon" a
/// grandchild). Members may reach into structs ("localPosition.x", "color.a"). The component
/// "SceneObject" with member "active" drives the object's active flag.
/// A track is keyed either by a curve (numbers, blended between layers and transitions) or by
/// step keys whose text is the value held until the next key (texts, sprites, flags, numbers).
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    public string path = "";
    public string component = "";
    public string member = "";
    public AnimationCurve? curve;
    public List<AnimationValueKey> values = new();

    public float lastKeyTime
    {
        get
        {
            if (curve != null) return curve.lastKeyTime;
            var last = 0f;
            for (var i = 0; i < values.Count; i++) last = i == 0 ? values[i].time : MathF.Max(last, values[i].time);
            return last;
        }
    }

    /// <summary>The index of the step key showing at a local time, or -1 before the first.</summary>
    internal int StepIndex(float time)
    {
        var index = -1;
        for (var i = 0; i < values.Count; i++)
            if (values[i].time <= time && (index < 0 || values[i].time >= values[index].time)) index = i;
        return index;
    }

    public override string ToString() => $"{(path.Length > 0 ? path + ":" : "")}{component}.{member}";
}

/// <summary>A step key: from <see cref="time"/> on, the member shows <see cref="value"/> (written as in files).</summary>
[Serializable]
public struct AnimationValueKey
{
    public float time;
    public string value;

    public AnimationValueKey(float time, string value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>
/// A call made when a clip's time passes <see cref="time"/>: every component on the animator's
/// object with a method named <see cref="functionName"/> taking nothing, or one text (given
/// <see cref="stringParameter"/>), is called.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";

    private object[]? _arguments;

    /// <summary>The text argument as a call passes it, made once.</summary>
    internal object[] arguments => _arguments is { } a && ReferenceEquals(a[0], stringParameter) ? a : _arguments = new object[] { stringParameter };

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        this.time = time;
        this.functionName = functionName;
        this.stringParameter = stringParameter;
    }
}
