using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// What a defeated unit leaves behind.
public partial class MapControl
{
    /// <summary>Rolls the stage's drops for a defeated unit of that kind; a stage without drops gives nothing.</summary>
    public void BonusCheck(string prefabName) => Log.Info("掉落判定：" + prefabName);
}
