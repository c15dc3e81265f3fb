using Engine;

namespace Muro.Sorvenhallow;

/// <summary>
/// Switches scene content on what the account owns: fires <see cref="onCheckYes"/> when
/// <see cref="value"/> is among the notes of <see cref="type"/> (or, for <see cref="VoucherType.None"/>,
/// among the pack ids), <see cref="onCheckNo"/> otherwise; again after every voucher update.
/// Triggers that start in the same frame share one load of the vouchers.
/// </summary>
public class VoucherCheckTrigger : Behaviour
{
    static VoucherCheckTrigger() => World.AddResetHook(() =>
    {
        _triggers.Clear();
        _cached = null;
    });

    private static readonly List<VoucherCheckTrigger> _triggers = new();
    // The vouchers loaded for the triggers starting in one frame, and that frame.
    private static VoucherData? _cached;
    private static int _cachedFrame;

    public VoucherType type;
    public string value = "";
    public EventBinding onCheckYes = new();
    public EventBinding onCheckNo = new();

    protected override void Start()
    {
        VoucherData.onUpdated -= CheckInvokeAll;
        VoucherData.onUpdated += CheckInvokeAll;
        _triggers.Add(this);
        if (_cached == null || _cachedFrame != Time.frameCount)
        {
            _cached = VoucherData.Load(true);
            _cachedFrame = Time.frameCount;
        }
        CheckInvoke(_cached);
    }

    /// <summary>Fires the event that says whether <paramref name="data"/> holds the value; nothing while disabled or without a value.</summary>
    public void CheckInvoke(VoucherData data)
    {
        if (!enabled || string.IsNullOrEmpty(value)) return;
        var owned = type == VoucherType.None ? data.packs.Select(p => p.id).Contains(value) : data.GetNotes(type).Contains(value);
        (owned ? onCheckYes : onCheckNo).Invoke();
    }

    /// <summary>Checks every live trigger, in the order they started.</summary>
    public static void CheckInvokeAll(VoucherData data)
    {
        foreach (var trigger in _triggers.ToArray())
            if (trigger) trigger.CheckInvoke(data);
    }

    protected override void OnDestroy()
    {
        _triggers.Remove(this);
        _cached = null;
    }
}
