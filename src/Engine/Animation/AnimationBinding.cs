using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// A member of one component (or an object's active flag) that clips write to, found by
/// reflection once. Members may reach into struct values ("localPosition.x").
/// </summary>
internal sealed class MemberBinding
{
    public readonly object target;
    private readonly MemberInfo[] _chain;

    /// <summary>The value the member had when first bound: the start of blending with weights below 1.</summary>
    public readonly object? restValue;

    public readonly Type valueType;

    private MemberBinding(object target, MemberInfo[] chain, Type valueType)
    {
        this.target = target;
        _chain = chain;
        this.valueType = valueType;
        restValue = Get();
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
        SetAt(target, 0, value);
    }

    // Structs are copied out, changed and written back, outermost last.
    private void SetAt(object holder, int index, object? value)
    {
        var member = _chain[index];
        if (index == _chain.Length - 1) { SetMember(member, holder, value); return; }
        var inner = GetMember(member, holder)!;
        SetAt(inner, index + 1, value);
        SetMember(member, holder, inner);
    }

    private static object? GetMember(MemberInfo m, object holder) =>
        m is FieldInfo f ? f.GetValue(holder) : ((PropertyInfo)m).GetValue(holder);

    private static void SetMember(MemberInfo m, object holder, object? value)
    {
        if (m is FieldInfo f) f.SetValue(holder, value);
        else ((PropertyInfo)m).SetValue(holder, value);
    }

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

    /// <summary>A curve value in the member's type (ints round, bools are true from one half).</summary>
    public object FromFloat(float v)
    {
        if (valueType == typeof(int)) return Mathf.RoundToInt(v);
        if (valueType == typeof(bool)) return v >= 0.5f;
        if (valueType == typeof(double)) return (double)v;
        return v;
    }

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
        foreach (var c in obj.GetComponents<Component>())
        {
            var method = Find(c.GetType(), e.functionName);
            if (method == null) continue;
            received = true;
            try { method.Invoke(c, method.GetParameters().Length == 1 ? new object[] { e.stringParameter } : null); }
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
