namespace Muro.Sorvenhallow;

// Queries over every owned pack.
public partial class VoucherData
{
    /// <summary>The notes of every voucher of <paramref name="type"/>, packs in order, repeats kept.</summary>
    public string[] GetNotes(VoucherType type) =>
        packs.SelectMany(p => p.vouchers).Where(v => v.type == type).Select(v => v.note).ToArray();

    /// <summary><see cref="GetNotes"/> without repeats, first occurrences in order.</summary>
    public string[] GetUnlockers(VoucherType type) => GetNotes(type).Distinct(StringComparer.Ordinal).ToArray();
}
