namespace Muro.Sorvenhallow;

public partial class VoucherData
{
    /// <summary>Raised on the main thread after every update of the stored vouchers.</summary>
    public static event Action<VoucherData> onUpdated = delegate { };

    /// <summary>Tells every listener that the stored vouchers changed.</summary>
    internal static void RaiseUpdated(VoucherData data) => onUpdated(data);
}
