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

    protected internal override void OnLoaded()
    {
        foreach (var t in tracks)
            if (t.Fault() is { } fault) throw new InvalidDataException($"clip '{name}': {fault}");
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
/// A track is keyed by a curve (numbers, blended between layers and transitions), by step keys
/// whose text is the value held until the next key (texts, sprites, flags, numbers), or is a
/// frame track: the frames of a row of a sprite sheet, one after another at a frame rate.
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    public string path = "";
    public string component = "";
    public string member = "";
    public AnimationCurve? curve;
    public List<AnimationValueKey> values = new();

    /// <summary>The sheet of a frame track; its <see cref="row"/> gives the frames.</summary>
    public SpriteSheet? sheet;
    public string row = "";
    /// <summary>Frames a second of a frame track.</summary>
    public float frameRate = 12f;

    internal bool isFrameTrack => sheet != null;

    // The row's frame count, looked up once per sheet and row (tracks are read every frame).
    [NonSerialized] private SpriteSheet? _countedSheet;
    [NonSerialized] private string? _countedRow;
    [NonSerialized] private int _frameCount;

    private int frameCount
    {
        get
        {
            if (!ReferenceEquals(_countedSheet, sheet) || !ReferenceEquals(_countedRow, row))
            {
                _countedSheet = sheet;
                _countedRow = row;
                _frameCount = 0;
                if (sheet != null)
                    foreach (var r in sheet.rows)
                        if (r.name == row) { _frameCount = r.frames; break; }
            }
            return _frameCount;
        }
    }

    /// <summary>The time of the last key; for a frame track the end of its last frame.</summary>
    public float lastKeyTime =>
        curve != null ? curve.lastKeyTime
        : isFrameTrack ? frameCount / frameRate
        : LastValueTime();

    // Read every frame: a loop, no enumerator.
    private float LastValueTime()
    {
        var last = 0f;
        for (var i = 0; i < values.Count; i++) last = i == 0 ? values[i].time : MathF.Max(last, values[i].time);
        return last;
    }

    /// <summary>The index of the step key (or frame) showing at a local time, or -1 before the first.</summary>
    internal int StepIndex(float time)
    {
        if (isFrameTrack)
        {
            if (time < 0f) return -1;
            // A hair of slack so a time on a frame's start, after float rounding, shows that frame.
            return Math.Min((int)MathF.Floor(time * frameRate + 1e-4f), frameCount - 1);
        }
        var index = -1;
        for (var i = 0; i < values.Count; i++)
            if (values[i].time <= time && (index < 0 || values[i].time >= values[index].time)) index = i;
        return index;
    }

    /// <summary>The values the step keys (or frames) set, as the member's type.</summary>
    internal object?[] StepValues(MemberBinding member)
    {
        if (!isFrameTrack) return values.Select(v => member.Parse(v.value)).ToArray();
        if (!member.valueType.IsAssignableFrom(typeof(Sprite)))
            throw new InvalidDataException($"a frame track sets sprites, not a member of type {member.valueType.Name}");
        return sheet!.Frames(row);
    }

    /// <summary>The fault of a track that can never play, or null.</summary>
    internal string? Fault()
    {
        var kinds = (curve != null ? 1 : 0) + (values.Count > 0 ? 1 : 0) + (isFrameTrack ? 1 : 0);
        if (kinds > 1) return $"track {this}: keyed by more than one of curve, values and a sheet";
        if (!isFrameTrack) return row.Length > 0 ? $"track {this}: a row needs a sheet" : null;
        if (frameRate <= 0f) return $"track {this}: frameRate must be above 0";
        return frameCount > 0 ? null : $"track {this}: sheet '{sheet!.name}' has no row '{row}'";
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
