using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Engine;

namespace Muro.Sorvenhallow;

// The account's stored vouchers, the packs that hooks add on the fly, and every change announced.
public partial class VoucherData
{
    public const string FILE_NAME = "voucherdata";

    // A new world (a new run) starts without hooks.
    static VoucherData() => World.AddResetHook(() => voucherHooks.Clear());

    /// <summary>Pack producers by key, in registration order; their packs are never written to the file.</summary>
    public static readonly OrderedDictionary<string, Func<List<Voucher>?>> voucherHooks = new();

    // The packs Load made from hooks. They are plain packs (a copy of the applied vouchers saves
    // them as such), so they are known by identity.
    private static readonly ConditionalWeakTable<VoucherPack, object> _hookPacks = new();

    private static readonly JsonSerializerOptions _content = new() { IncludeFields = true };

    /// <summary>A pack made from one hook entry: id the hook's key, vouchers what its function gave.</summary>
    public static VoucherPack HookVoucherPack(string key, List<Voucher> vouchers)
    {
        var pack = new VoucherPack { id = key, vouchers = vouchers };
        _hookPacks.AddOrUpdate(pack, key);
        return pack;
    }

    /// <summary>True for a pack that a hook made (<see cref="HookVoucherPack"/>).</summary>
    public static bool IsHookPack(VoucherPack? pack) => pack != null && _hookPacks.TryGetValue(pack, out _);

    /// <summary>
    /// The current account's stored vouchers, or an empty store when there is no file; with
    /// <paramref name="hooks"/> while the game plays, one pack per hook that gives a list comes first.
    /// </summary>
    /// <exception cref="InvalidOperationException">No account exists.</exception>
    public static VoucherData Load(bool hooks)
    {
        var persister = DataPersisterManager.GetPersister<VoucherData>(FILE_NAME);
        var data = persister.exist ? persister.Load() : new VoucherData();
        if (hooks && Application.isPlaying)
        {
            var made = new List<VoucherPack>();
            foreach (var (key, hook) in voucherHooks)
                if (hook() is { } vouchers) made.Add(HookVoucherPack(key, vouchers));
            data.packs.InsertRange(0, made);
        }
        return data;
    }

    /// <summary>
    /// Replaces the stored packs with <paramref name="value"/> without its hook packs, sorted by id
    /// (equal ids keep their order), and announces the vouchers; with no list only announces.
    /// </summary>
    /// <returns>Whether the file changed.</returns>
    public static bool UpdatePacks(List<VoucherPack>? value)
    {
        if (value == null) return Update(null);
        var stored = value.Where(p => !IsHookPack(p)).OrderBy(p => p.id, StringComparer.Ordinal).ToList();
        return Update(new VoucherData { packs = stored });
    }

    /// <summary>
    /// Writes <paramref name="value"/> when its content differs from the stored record, then raises
    /// <see cref="onUpdated"/> with the stored and hook packs. With no value nothing is written:
    /// every listener re-applies the current vouchers.
    /// </summary>
    /// <returns>Whether the file changed.</returns>
    /// <exception cref="InvalidOperationException">No account exists.</exception>
    public static bool Update(VoucherData? value)
    {
        var changed = false;
        if (value != null)
        {
            changed = !EqualContent(value, Load(false));
            if (changed) DataPersisterManager.GetPersister<VoucherData>(FILE_NAME).Save(value);
            if (GameDebugger.enableAny) Log.Info(Describe(value, changed));
        }
        RaiseUpdated(Load(true));
        return changed;
    }

    /// <summary>True when both records give the same JSON text (packs, ids, voucher types and notes, in order).</summary>
    public static bool EqualContent(VoucherData? a, VoucherData? b) => ContentText(a) == ContentText(b);

    private static string ContentText(VoucherData? data) => data == null ? "null" : JsonSerializer.Serialize(data, _content);

    private static string Describe(VoucherData data, bool changed)
    {
        var text = new StringBuilder(changed ? "已" : "未").Append("變更持有商品：");
        foreach (var pack in data.packs) text.Append('\n').Append(pack.id).Append(" 含 ").Append(VoucherPack.ToJson(pack.vouchers));
        return text.ToString();
    }
}
