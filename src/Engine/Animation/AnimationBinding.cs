using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// A member of one component (or an object's active flag) that clips write to, found by
/// reflection once. Members may reach into struct values ("localPosition.x"). Writes go through
/// setters compiled at binding, so a frame's pose writes numbers without boxing them.
/// </summary>
internal sealed class MemberBinding
{
    public readonly object target;
    private readonly MemberInfo[] _chain;
    private Action<object, float>? _setNumber;
    private Action<object, object?>? _setValue;

    /// <summary>The value the member had when first bound: the start of blending with weights below 1.</summary>
    public readonly object? restValue;

    /// <summary>The resting value as a number (for curves).</summary>
    public readonly float restNumber;

    public readonly Type valueType;

    // What the animator's layers put together for this member in the current frame.
    internal int frameStamp = -1;
    internal bool frameIsNumber;
    internal float frameNumber;
    internal object? frameValue;

    private MemberBinding(object target, MemberInfo[] chain, Type valueType)
    {
        this.target = target;
        _chain = chain;
        this.valueType = valueType;
        restValue = Get();
        restNumber = ToFloat(restValue);
    }

    /// <summary>The frame's value below a layer: what a lower layer wrote this frame, else the resting value.</summary>
    internal float NumberBelow(int stamp) =>
        frameStamp != stamp ? restNumber : frameIsNumber ? frameNumber : ToFloat(frameValue);

    /// <summary>Writes a curve's number in the member's type (ints round, bools are true from one half).</summary>
    public void SetNumber(float value)
    {
        if (_chain.Length == 0) { ((SceneObject)target).SetActive(value >= 0.5f); return; }
        (_setNumber ??= CompileNumberSetter())(target, value);
    }

    public bool alive => target is not EngineObject eo || eo;

    /// <summary>Finds the member a track names below <paramref name="root"/>; throws with the reason when it cannot.</summary>
    public static MemberBinding Resolve(SceneObject root, AnimationTrack track)
    {
        var transform = track.path.Length == 0 ? root.transform : root.transform.Find(track.path)
            ?? throw new InvalidDataException($"no child '{track.path}' under '{root.name}'");
        var obj = transform.sceneObject;
        if (track.component == nameof(SceneObject))
        {
            if (track.member != "active") throw new InvalidDataException($"an object has only the member 'active', not '{track.member}'");
            return new MemberBinding(obj, Array.Empty<MemberInfo>(), typeof(bool));
        }
        Type type;
        try { type = ContentTypes.Resolve(track.component, typeof(Component)); }
        catch (ArgumentException e) { throw new InvalidDataException(e.Message); }
        var component = obj.GetComponent(type) ?? throw new InvalidDataException($"'{obj.name}' has no {track.component}");
        var chain = new List<MemberInfo>();
        var current = type;
        foreach (var part in track.member.Split('.'))
        {
            var member = (MemberInfo?)current.GetField(part, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                ?? current.GetProperty(part, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (member is PropertyInfo p && (!p.CanRead || !p.CanWrite)) member = null;
            if (member == null) throw new InvalidDataException($"{current.Name} has no writable member '{part}'");
            if (chain.Count > 0 && !current.IsValueType) throw new InvalidDataException($"'{track.member}' reaches into {current.Name}, which is not a struct");
            chain.Add(member);
            current = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        }
        return new MemberBinding(component, chain.ToArray(), current);
    }

    public object? Get()
    {
        if (_chain.Length == 0) return ((SceneObject)target).activeSelf;
        object? value = target;
        foreach (var m in _chain) value = GetMember(m, value!);
        return value;
    }

    public void Set(object? value)
    {
        if (_chain.Length == 0) { ((SceneObject)target).SetActive((bool)value!); return; }
        (_setValue ??= CompileSetter<object?>(v => Expression.Convert(v, valueType)))(target, value);
    }

    private static object? GetMember(MemberInfo m, object holder) =>
        m is FieldInfo f ? f.GetValue(holder) : ((PropertyInfo)m).GetValue(holder);

    private Action<object, float> CompileNumberSetter() => CompileSetter<float>(v =>
        valueType == typeof(int) ? Expression.Call(typeof(Mathf).GetMethod(nameof(Mathf.RoundToInt))!, v)
        : valueType == typeof(bool) ? Expression.GreaterThanOrEqual(v, Expression.Constant(0.5f))
        : valueType == typeof(double) ? Expression.Convert(v, typeof(double))
        : v);

    /// <summary>
    /// (target, value) => target.a.b.c = value: struct members on the way are copied out, changed
    /// and written back, outermost last.
    /// </summary>
    private Action<object, T> CompileSetter<T>(Func<Expression, Expression> convert)
    {
        var obj = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        var holder = Expression.Variable(target.GetType(), "holder");
        var locals = new List<ParameterExpression> { holder };
        var body = new List<Expression> { Expression.Assign(holder, Expression.Convert(obj, target.GetType())) };
        var holders = new List<Expression> { holder };
        for (var i = 0; i < _chain.Length - 1; i++)
        {
            var inner = Expression.Variable(MemberType(_chain[i]), "inner" + i);
            locals.Add(inner);
            body.Add(Expression.Assign(inner, Expression.MakeMemberAccess(holders[^1], _chain[i])));
            holders.Add(inner);
        }
        body.Add(Expression.Assign(Expression.MakeMemberAccess(holders[^1], _chain[^1]), convert(value)));
        for (var i = _chain.Length - 2; i >= 0; i--)
            body.Add(Expression.Assign(Expression.MakeMemberAccess(holders[i], _chain[i]), holders[i + 1]));
        return Expression.Lambda<Action<object, T>>(Expression.Block(typeof(void), locals, body), obj, value).Compile();
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>Whether a curve can drive this member.</summary>
    public bool isNumeric => valueType == typeof(float) || valueType == typeof(double) || valueType == typeof(int) || valueType == typeof(bool);

    /// <summary>The member's value as a number, for blending.</summary>
    public static float ToFloat(object? value) => value switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        bool b => b ? 1f : 0f,
        _ => 0f,
    };

    /// <summary>Reads a step key's text as the member's type; throws when it does not fit.</summary>
    public object? Parse(string text)
    {
        var t = valueType;
        if (t == typeof(string)) return text;
        if (t == typeof(bool))
            return text.Trim().ToLowerInvariant() switch
            {
                "true" or "1" => true,
                "false" or "0" => false,
                _ => throw new InvalidDataException($"'{text}' is not true or false"),
            };
        if (t == typeof(int)) return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (t == typeof(float)) return float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (t == typeof(double)) return double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (t.IsEnum) return Enum.Parse(t, text, ignoreCase: true);
        if (t == typeof(Color))
            return Color.TryParseHtml(text, out var c) ? c : throw new InvalidDataException($"'{text}' is not a colour");
        if (Resources.registeredTypes.Any(t.IsAssignableFrom))
        {
            if (text.Length == 0) return null;
            return Resources.Load(text, t) ?? throw new InvalidDataException($"no {t.Name} '{text}' in the content");
        }
        throw new InvalidDataException($"members of type {t.Name} cannot take step keys");
    }
}

/// <summary>Calls the methods that animation events name on the components of an object.</summary>
internal static class AnimationEventDispatch
{
    private static readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    /// <summary>Calls every receiver; false when the object has none.</summary>
    public static bool Send(SceneObject obj, AnimationEvent e)
    {
        var received = false;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            var method = Find(c.GetType(), e.functionName);
            if (method == null) continue;
            received = true;
            try { method.Invoke(c, method.GetParameters().Length == 1 ? e.arguments : null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
        }
        return received;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (_methods)
        {
            if (_methods.TryGetValue((type, name), out var m)) return m;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, new[] { typeof(string) })
                    ?? t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            return _methods[(type, name)] = m;
        }
    }
}
