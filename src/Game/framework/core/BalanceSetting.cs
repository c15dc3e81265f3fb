using Engine;
using Muro.Sorvenhallow;

namespace Muro;

/// <summary>One difficulty: enemy and field-object strength, the qualities random items may have, finishing rewards.</summary>
public class BalanceSetting : SettingsAsset
{
    /// <summary>敵人屬性係數，乘上預設值成實際值。</summary>
    public float enemyPropertiesFactor = 1;
    /// <summary>場物傷害係數，乘上公式結果成實際值。</summary>
    public float sceneDamageFactor = 1;
    /// <summary>隨機抽裝備時，允許取得的品質清單。</summary>
    public int[] randomItemValues = { 1, 2, 3, 4, 5, 6 };
    /// <summary>此難度破台時可取得的獎品清單。</summary>
    public Voucher[] finishVouchers = Array.Empty<Voucher>();
}
