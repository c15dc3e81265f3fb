using Muro.Sorvenhallow;

public partial class SaveDataCS
{
    // Before a game has chosen its difficulty there is nothing to grant into.
    partial void ApplyVouchers(VoucherData data)
    {
        if (!string.IsNullOrEmpty(MainData.BalanceSetting1)) MainData.ApplyVouchers(data);
    }
}
