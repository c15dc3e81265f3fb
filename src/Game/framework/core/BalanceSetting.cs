using Engine;
using Muro.Sorvenhallow;

namespace Muro;

/// <summary>
/// A difficulty: how strong enemies are, how hard field objects hit, which item qualities random
/// equipment may roll and what finishing the game on it grants to later runs. Loaded by its name,
/// "BalanceSetting_" followed by the difficulty ("BalanceSetting_Normal" is the normal one).
/// </summary>
public class BalanceSetting : SettingsAsset
{
    // [ 攻防設定 ]
    /// <summary>敵人屬性係數，乘上預設值成實際值。</summary>
    public float enemyPropertiesFactor = 1;

    /// <summary>場物傷害係數，乘上公式結果成實際值。</summary>
    public float sceneDamageFactor = 1;

    // [ 扭蛋設定 ]
    /// <summary>隨機抽裝備時，允許取得的品質清單。</summary>
    public int[] randomItemValues = { 1, 2, 3, 4, 5, 6 };

    // [ 破台設定 ]
    /// <summary>此難度破台時可取得的獎品清單。</summary>
    public Voucher[] finishVouchers = Array.Empty<Voucher>();
}
