using System.Globalization;

namespace Muro;

/// <summary>Enumeration values written in tables: the exact member name, or its number.</summary>
public static class EnumText
{
    /// <summary>True for a member name (case-sensitive) or a decimal integer; other text, spaces included, is refused.</summary>
    public static bool TryParse<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (Enum.GetNames<T>().Contains(text, StringComparer.Ordinal))
        {
            value = Enum.Parse<T>(text);
            return true;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return false;
        value = (T)Enum.ToObject(typeof(T), number);
        return true;
    }
}
