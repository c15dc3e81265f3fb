/*
 * Converts between the text of content files and typed values, in both directions. TryParse picks
 * a parser by the target type and reports bad text by returning false, while Canonical first runs
 * TryParse and then rewrites the text in one fixed spelling, throwing if the parse failed. Curves
 * and step keys have their own parser and formatter pairs, which must stay in step so that
 * formatted text reads back. Plain number groups share TryNumbers, and Same compares values that
 * were already parsed. The class keeps no state between calls.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Values written as one text in content files: numbers (invariant culture), booleans, enum
/// names, vectors and rects as numbers separated by spaces or commas, rotations as Euler degrees,
/// colours as "#RRGGBB[AA]" or 3-4 channel numbers 0..1, curves as keys "time:value" (with
/// tangents "time:value:in:out"), and the step keys of animation tracks as "time:value" (a value
/// with spaces in single quotes). <see cref="Canonical"/> gives the one spelling the canonical
/// writer uses for a text.
/// </summary>
internal static class ScalarText
{
    /// <summary>
    /// Shared by number groups and curve keys. Callers drop empty entries, so "1, 2" with its comma
    /// and space still gives two parts.
    /// </summary>
    private static readonly char[] _separators = { ' ', ',', '\t', '\r', '\n' };
    /// <summary>
    /// Keeps the decimal point a point on a machine whose own culture writes a comma.
    /// </summary>
    private static readonly CultureInfo _inv = CultureInfo.InvariantCulture;

    public static bool IsScalar(Type t) =>
        t == typeof(string) || t.IsPrimitive || t.IsEnum || t == typeof(decimal) ||
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect) ||
        t == typeof(AnimationCurve) || t == typeof(List<AnimationValueKey>);

    /// <summary>
    /// The order of the tests matters: strings, curves and step keys take the raw text, single
    /// values are tried next, and what is left must be a group of numbers whose count fits the
    /// type. Whenever the result is false, the caller should ignore the value.
    /// </summary>
    public static bool TryParse(string text, Type t, out object? value)
    {
        value = null;
        // Returned before the trim below, so a string keeps its leading and trailing blanks.
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(AnimationCurve)) return Set(TryParseCurve(text, out var curve), curve, out value);
        if (t == typeof(List<AnimationValueKey>)) return Set(TryParseSteps(text, out var steps), steps, out value);
        text = text.Trim();
        if (t.IsEnum)
        {
            // Names only: a number could name no member at all.
            if (text.Length == 0 || char.IsDigit(text[0]) || text[0] is '-' or '+') return false;
            // Case counts: for a member Loop, "Loop" is accepted and "loop" is not.
            return Enum.TryParse(t, text, ignoreCase: false, out value);
        }
        if (t == typeof(bool)) return Set(bool.TryParse(text, out var b), b, out value);
        // For the integer types, a fraction or a number outside the type's range fails instead of
        // being rounded or wrapped: "300" is no byte.
        if (t == typeof(int)) return Set(int.TryParse(text, NumberStyles.Integer, _inv, out var i), i, out value);
        if (t == typeof(long)) return Set(long.TryParse(text, NumberStyles.Integer, _inv, out var l), l, out value);
        if (t == typeof(short)) return Set(short.TryParse(text, NumberStyles.Integer, _inv, out var s), s, out value);
        if (t == typeof(byte)) return Set(byte.TryParse(text, NumberStyles.Integer, _inv, out var by), by, out value);
        if (t == typeof(uint)) return Set(uint.TryParse(text, NumberStyles.Integer, _inv, out var ui), ui, out value);
        if (t == typeof(float)) return Set(float.TryParse(text, NumberStyles.Float, _inv, out var f), f, out value);
        if (t == typeof(double)) return Set(double.TryParse(text, NumberStyles.Float, _inv, out var d), d, out value);
        if (t == typeof(decimal)) return Set(decimal.TryParse(text, NumberStyles.Float, _inv, out var m), m, out value);
        // Only the "#" form ends here; a colour written as channel numbers goes on to TryNumbers.
        if (t == typeof(Color) && text.StartsWith('#')) return Set(Color.TryParseHtml(text, out var html), html, out value);

        // From here the count decides: "1 2" is a Vector2 but fails as a Vector3, and empty text
        // gives zero numbers, which fits no type.
        if (!TryNumbers(text, out var n)) return false;
        if (t == typeof(Vector2) && n.Length == 2) { value = new Vector2(n[0], n[1]); return true; }
        if (t == typeof(Vector3) && n.Length == 3) { value = new Vector3(n[0], n[1], n[2]); return true; }
        if (t == typeof(Quaternion) && n.Length == 3) { value = Quaternion.Euler(n[0], n[1], n[2]); return true; }
        if (t == typeof(Rect) && n.Length == 4) { value = new Rect(n[0], n[1], n[2], n[3]); return true; }
        // Three channels mean an opaque colour, so alpha becomes 1.
        if (t == typeof(Color) && n.Length is 3 or 4) { value = new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f); return true; }
        return false;
    }

    /// <summary>
    /// The canonical spelling of a text that <see cref="TryParse"/> accepts: numbers in their
    /// shortest exact form, one space between numbers, colours in upper-case hex without an opaque
    /// alpha. Rotations keep the Euler angles as written, so the canonical text means the same.
    /// </summary>
    public static string Canonical(string text, Type t)
    {
        // Everything below relies on this check, so later steps can use the text and the value
        // without testing them again.
        if (!TryParse(text, t, out var value)) throw new ArgumentException($"\"{text}\" is not {Expected(t)}");
        if (t == typeof(string)) return text;
        if (t == typeof(AnimationCurve)) return FormatCurve((AnimationCurve)value!);
        if (t == typeof(List<AnimationValueKey>)) return FormatSteps((List<AnimationValueKey>)value!);
        text = text.Trim();
        if (t == typeof(Color) && text.StartsWith('#'))
        {
            // An opaque alpha is cut: "#ff8800ff" becomes "#FF8800", while "#ff880080" keeps all
            // eight digits as "#FF880080".
            var hex = text.ToUpperInvariant();
            return hex.Length == 9 && hex.EndsWith("FF", StringComparison.Ordinal) ? hex[..7] : hex;
        }
        // Works from the text, not from the parsed value, because a Quaternion no longer holds the
        // angles that were written. For example "90, 0,0.50" becomes "90 0 0.5".
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Rect) || t == typeof(Color))
        {
            // The result can be ignored, since TryParse above already read these same numbers.
            TryNumbers(text, out var n);
            return string.Join(' ', n.Select(Number));
        }
        // The bool arm is needed because bool.ToString gives "True" with a capital. Enums reach
        // the IFormattable arm and come out as their names.
        return value switch
        {
            bool b => b ? "true" : "false",
            float f => Number(f),
            double d => d.ToString("R", _inv),
            IFormattable x => x.ToString(null, _inv),
            _ => value!.ToString()!,
        };
    }

    /// <summary>Whether two values read from files are the same (curves and step keys by their keys).</summary>
    public static bool Same(object? a, object? b)
    {
        // Comparing the formatted text makes times, values, tangents and both wrap modes count,
        // whichever curve instances hold them.
        if (a is AnimationCurve ca && b is AnimationCurve cb) return FormatCurve(ca) == FormatCurve(cb);
        // Order counts: the same keys in another sequence are different.
        if (a is List<AnimationValueKey> sa && b is List<AnimationValueKey> sb) return sa.SequenceEqual(sb);
        // Boxed values are equal only when their types match too, so int 1 and float 1 differ; two
        // nulls are equal.
        return Equals(a, b);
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
        t == typeof(AnimationCurve) ? "curve keys \"time:value ...\" (or \"time:value:inTangent:outTangent\"; \"pre=Loop\", \"post=PingPong\")" :
        t == typeof(List<AnimationValueKey>) ? "step keys \"time:value ...\" (a value with spaces in 'single quotes')" :
        "a " + t.Name + " number";

    /// <summary>
    /// The infinities get the spellings TryNumber reads back, which curve tangents need; other
    /// values use the round-trip format, so 1.50 is written as "1.5".
    /// </summary>
    public static string Number(float f) =>
        float.IsPositiveInfinity(f) ? "inf" : float.IsNegativeInfinity(f) ? "-inf" : f.ToString("R", _inv);

    // ---- curves ----

    private static bool TryParseCurve(string text, out AnimationCurve? curve)
    {
        // Stays null on each failing return; the curve is built only after all keys passed. Empty
        // text is valid and gives a curve without keys.
        curve = null;
        var keys = new List<Keyframe>();
        // Clamp is the meaning of a missing "pre=" or "post=", and FormatCurve leaves Clamp out
        // for that reason. Change both together.
        WrapMode pre = WrapMode.Clamp, post = WrapMode.Clamp;
        foreach (var token in text.Split(_separators, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token.StartsWith("pre=", StringComparison.Ordinal) || token.StartsWith("post=", StringComparison.Ordinal))
            {
                var eq = token.IndexOf('=');
                var name = token[(eq + 1)..];
                if (name.Length == 0 || char.IsDigit(name[0]) || !Enum.TryParse<WrapMode>(name, false, out var mode)) return false;
                // Both prefixes start with "p", so the second letter tells them apart.
                if (token[0] == 'p' && token[1] == 'r') pre = mode;
                else post = mode;
                continue;
            }
            var parts = token.Split(':');
            // Tangents come as a pair: "0:1" and "0:1:0:2" are keys, "0:1:0" is not.
            if (parts.Length is not (2 or 4)) return false;
            var n = new float[parts.Length];
            for (var i = 0; i < parts.Length; i++)
                if (!TryNumber(parts[i], out n[i])) return false;
            // Time and value must be finite, but the tangents in n[2] and n[3] may be "inf" or
            // "-inf".
            if (float.IsInfinity(n[0]) || float.IsInfinity(n[1])) return false;
            keys.Add(parts.Length == 2 ? new Keyframe(n[0], n[1]) : new Keyframe(n[0], n[1], n[2], n[3]));
        }
        // Times must rise strictly, so "0:1 0:2" is refused as well as keys out of order. Keys are
        // not sorted here.
        for (var i = 1; i < keys.Count; i++)
            if (keys[i].time <= keys[i - 1].time) return false;
        curve = new AnimationCurve(keys.ToArray()) { preWrapMode = pre, postWrapMode = post };
        return true;
    }

    public static string FormatCurve(AnimationCurve c)
    {
        var sb = new StringBuilder();
        foreach (var k in c.keys)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(Number(k.time)).Append(':').Append(Number(k.value));
            // One non-zero tangent writes both, because the parser takes two or four fields:
            // tangents 0 and 2 give "0:1:0:2".
            if (k.inTangent != 0f || k.outTangent != 0f) sb.Append(':').Append(Number(k.inTangent)).Append(':').Append(Number(k.outTangent));
        }
        // The blank is added only after earlier output, so a curve without keys that loops before
        // its start is just "pre=Loop".
        if (c.preWrapMode != WrapMode.Clamp) sb.Append(sb.Length > 0 ? " " : "").Append("pre=").Append(c.preWrapMode);
        if (c.postWrapMode != WrapMode.Clamp) sb.Append(sb.Length > 0 ? " " : "").Append("post=").Append(c.postWrapMode);
        return sb.ToString();
    }

    private static bool TryNumber(string s, out float f)
    {
        if (s == "inf") { f = float.PositiveInfinity; return true; }
        if (s == "-inf") { f = float.NegativeInfinity; return true; }
        // Infinity is accepted only through the two words above; a number too large for a float,
        // such as "1e50", fails.
        return float.TryParse(s, NumberStyles.Float, _inv, out f) && !float.IsNaN(f) && !float.IsInfinity(f);
    }

    // ---- step keys ----

    private static bool TryParseSteps(string text, out List<AnimationValueKey>? steps)
    {
        // A failing return can leave this list partly filled; Set then replaces it with null for
        // the caller of TryParse.
        steps = new List<AnimationValueKey>();
        var i = 0;
        while (true)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            // The only successful way out, reached between keys; blank text therefore gives an
            // empty list.
            if (i == text.Length) return true;
            // The first colon ends the time, and later ones belong to the value: "0:a:b" is time 0
            // with value "a:b".
            var colon = text.IndexOf(':', i);
            if (colon < 0 || !float.TryParse(text.AsSpan(i, colon - i), NumberStyles.Float, _inv, out var time) || !float.IsFinite(time)) return false;
            i = colon + 1;
            string value;
            if (i < text.Length && text[i] == '\'')
            {
                var sb = new StringBuilder();
                for (i++; ; i++)
                {
                    // The text ended before the closing quote.
                    if (i == text.Length) return false;
                    if (text[i] != '\'') { sb.Append(text[i]); continue; }
                    // A doubled quote stands for one quote inside the value, so 'it''s' reads as
                    // it's. The extra step skips the second of the pair.
                    if (i + 1 < text.Length && text[i + 1] == '\'') { sb.Append('\''); i++; continue; }
                    i++;
                    break;
                }
                // A closing quote must be followed by a blank or the end, so 0:'a'b is refused.
                if (i < text.Length && !char.IsWhiteSpace(text[i])) return false;
                value = sb.ToString();
            }
            else
            {
                var start = i;
                while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
                value = text[start..i];
                // An unquoted value can't be empty; an empty one is written as a pair of quotes.
                if (value.Length == 0) return false;
            }
            steps.Add(new AnimationValueKey(time, value));
        }
    }

    public static string FormatSteps(List<AnimationValueKey> steps)
    {
        var sb = new StringBuilder();
        foreach (var s in steps)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(Number(s.time)).Append(':');
            var v = s.value ?? "";
            // Quotes are used just where the parser needs them: for blanks, for quotes, which are
            // doubled, and for empty values. A null value is written like an empty string and
            // reads back as one.
            if (v.Length > 0 && !v.Any(c => char.IsWhiteSpace(c) || c == '\'')) sb.Append(v);
            else sb.Append('\'').Append(v.Replace("'", "''")).Append('\'');
        }
        return sb.ToString();
    }

    // ---- helpers ----

    private static bool TryNumbers(string text, out float[] n)
    {
        // Text without any number succeeds with an empty array, so callers must check the length.
        var parts = text.Split(_separators, StringSplitOptions.RemoveEmptyEntries);
        n = new float[parts.Length];
        for (var k = 0; k < parts.Length; k++)
            if (!float.TryParse(parts[k], NumberStyles.Float, _inv, out n[k])) return false;
        return true;
    }

    /// <summary>
    /// Lets TryParse finish each case in one expression: the parsed value is boxed on success, and
    /// on failure replaced by null, so a parser's leftover default never gets out.
    /// </summary>
    private static bool Set<T>(bool ok, T v, out object? value)
    {
        value = ok ? v : null;
        return ok;
    }
}
