using Engine;

namespace Muro.Sorvenhallow;

// The account's stored vouchers and the packs that hooks add on the fly.
public partial class VoucherData
{
    public const string FILE_NAME = "voucherdata";

    /// <summary>Pack producers by key, in registration order; their packs are never written to the file.</summary>
    public static readonly OrderedDictionary<string, Func<List<Voucher>?>> voucherHooks = new();

    /// <summary>
    /// The current account's stored vouchers, or an empty store when there is no file; with
    /// <paramref name="hooks"/> while the game plays, one pack per hook that gives a list comes first.
    /// </summary>
    public static VoucherData Load(bool hooks)
    {
        var persister = DataPersisterManager.GetPersister<VoucherData>(FILE_NAME);
        var data = persister.exist ? persister.Load() : new VoucherData();
        if (hooks && Application.isPlaying)
        {
            var made = new List<VoucherPack>();
            foreach (var (key, hook) in voucherHooks)
                if (hook() is { } vouchers) made.Add(new VoucherPack { id = key, vouchers = vouchers });
            data.packs.InsertRange(0, made);
        }
        return data;
    }
}
