using Engine;
using PropertyData;

// The defeat help weakens enemies after repeated defeats; it has no effect before the round-1
// save of a battle, which is when the set-up and the summons create their units.
public partial class MapControl
{
    /// <summary>Weakens an enemy record by the defeat help; until the help is in force it only logs.</summary>
    public void TargetPropertyDown(PropertyBasic record) =>
        Log.Info($"失敗協助：{record.Name1} 的防禦維持 {record.Defense1}。");
}
