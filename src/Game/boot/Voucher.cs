namespace Muro.Sorvenhallow;

/// <summary>The kind of an entitlement; stored as its 32-bit value.</summary>
public enum VoucherType
{
    None = 0,
    Scene = 1,
    Role = 2,
    Item = 3,
    Money = 4,
}

/// <summary>One entitlement: a scene name, a role unlock id, an item id or a money amount in decimal.</summary>
[Serializable]
public partial class Voucher
{
    public VoucherType type;
    public string note = "";

    /// <summary>"Voucher(Money:500)": the type's name and the note.</summary>
    public override string ToString() => string.Format("{0}({1}:{2})", nameof(Voucher), type, note);
}

/// <summary>A named pack of vouchers, in order.</summary>
[Serializable]
public partial class VoucherPack
{
    public string id = "";
    public List<Voucher> vouchers = new();
}

/// <summary>The packs of vouchers the account owns.</summary>
[Serializable]
public partial class VoucherData
{
    public List<VoucherPack> packs = new();
}
