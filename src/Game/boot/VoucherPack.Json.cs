using System.Text.Json;

namespace Muro.Sorvenhallow;

// The text form of a voucher list, as content and debug logs write it.
public partial class VoucherPack
{
    internal static readonly JsonSerializerOptions indented = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The vouchers as an indented JSON array of objects with "type" (its number) and "note".</summary>
    public static string ToJson(List<Voucher> vouchers) => JsonSerializer.Serialize(vouchers ?? new(), indented);

    /// <summary>
    /// The vouchers of a JSON array; a single object without brackets is read as a list of one.
    /// </summary>
    /// <exception cref="JsonException">The text is no voucher list.</exception>
    public static List<Voucher> FromJson(string json)
    {
        var text = (json ?? "").Trim();
        if (!text.StartsWith('[')) text = "[" + text + "]";
        return JsonSerializer.Deserialize<List<Voucher>>(text, indented) ?? new();
    }
}
