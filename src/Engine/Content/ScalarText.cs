using System.Globalization;

namespace Engine;

/// <summary>
/// Single values written as text in content files: numbers (invariant culture), booleans, enum
/// names, vectors and rects as numbers separated by spaces or commas, rotations as Euler degrees,
/// colours as "#RRGGBB[AA]" or 3-4 channel numbers 0..1.
/// </summary>
internal static class ScalarText
{
    private static readonly char[] _separators = { ' ', ',', '\t', '\r', '\n' };

    public static bool IsScalar(Type t) =>
        t == typeof(string) || t.IsPrimitive || t.IsEnum || t == typeof(decimal) ||
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect);

    public static bool TryParse(string text, Type t, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) { value = text; return true; }
        text = text.Trim();
        if (t.IsEnum)
        {
            // Names only: a number could name no member at all.
            if (text.Length == 0 || char.IsDigit(text[0]) || text[0] is '-' or '+') return false;
            return Enum.TryParse(t, text, ignoreCase: false, out value);
        }
        if (t == typeof(bool)) return Set(bool.TryParse(text, out var b), b, out value);
        if (t == typeof(int)) return Set(int.TryParse(text, NumberStyles.Integer, inv, out var i), i, out value);
        if (t == typeof(long)) return Set(long.TryParse(text, NumberStyles.Integer, inv, out var l), l, out value);
        if (t == typeof(short)) return Set(short.TryParse(text, NumberStyles.Integer, inv, out var s), s, out value);
        if (t == typeof(byte)) return Set(byte.TryParse(text, NumberStyles.Integer, inv, out var by), by, out value);
        if (t == typeof(uint)) return Set(uint.TryParse(text, NumberStyles.Integer, inv, out var ui), ui, out value);
        if (t == typeof(float)) return Set(float.TryParse(text, NumberStyles.Float, inv, out var f), f, out value);
        if (t == typeof(double)) return Set(double.TryParse(text, NumberStyles.Float, inv, out var d), d, out value);
        if (t == typeof(decimal)) return Set(decimal.TryParse(text, NumberStyles.Float, inv, out var m), m, out value);
        if (t == typeof(Color) && text.StartsWith('#')) return Set(Color.TryParseHtml(text, out var html), html, out value);

        var parts = text.Split(_separators, StringSplitOptions.RemoveEmptyEntries);
        var n = new float[parts.Length];
        for (var k = 0; k < parts.Length; k++)
            if (!float.TryParse(parts[k], NumberStyles.Float, inv, out n[k])) return false;
        if (t == typeof(Vector2) && n.Length == 2) { value = new Vector2(n[0], n[1]); return true; }
        if (t == typeof(Vector3) && n.Length == 3) { value = new Vector3(n[0], n[1], n[2]); return true; }
        if (t == typeof(Quaternion) && n.Length == 3) { value = Quaternion.Euler(n[0], n[1], n[2]); return true; }
        if (t == typeof(Rect) && n.Length == 4) { value = new Rect(n[0], n[1], n[2], n[3]); return true; }
        if (t == typeof(Color) && n.Length is 3 or 4) { value = new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f); return true; }
        return false;
    }

    /// <summary>How a value of the type is written, for error messages.</summary>
    public static string Expected(Type t) =>
        t.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(t)) :
        t == typeof(Vector2) ? "two numbers \"x y\"" :
        t == typeof(Vector3) ? "three numbers \"x y z\"" :
        t == typeof(Quaternion) ? "three Euler angles \"x y z\"" :
        t == typeof(Rect) ? "four numbers \"x y width height\"" :
        t == typeof(Color) ? "\"#RRGGBB\", \"#RRGGBBAA\" or \"r g b [a]\"" :
        t == typeof(bool) ? "true or false" :
        "a " + t.Name + " number";

    private static bool Set<T>(bool ok, T v, out object? value)
    {
        value = ok ? v : null;
        return ok;
    }
}
