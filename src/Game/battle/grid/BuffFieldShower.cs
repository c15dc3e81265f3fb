using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// A unit panel's row of effects: one <see cref="BuffField"/> under this object per effect the
/// unit's icon slots hold, in slot order; the others hidden. Outside a battle it is left as it is.
/// </summary>
public class BuffFieldShower : Behaviour, IRoleView
{
    public const string AMOUNT_PARAM = "Amount_Buff";

    public void UpdateView(PropertyBasic role)
    {
        if (role == null || !ComponentFinder<MapControl>.exists) return;
        var fields = GetComponentsInChildren<BuffField>(includeInactive: true);
        foreach (var field in fields) field.sceneObject.SetActive(false);
        var buffs = GetBuffs(role);
        if (fields.Length < buffs.Length) Log.Warning("Buff 欄位不夠，要改 UI 架構了！");
        var shown = Math.Min(fields.Length, buffs.Length);
        MapUtility.mainAnimator?.SetInteger(AMOUNT_PARAM, shown);
        for (var i = 0; i < shown; i++)
        {
            fields[i].Setup(buffs[i]);
            fields[i].sceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// The effects held by the icon slots of the unit on the board that carries this very record,
    /// in slot order; none when no unit on the board carries it (it has left the board).
    /// </summary>
    public static ContinuingImpact[] GetBuffs(PropertyBasic role)
    {
        foreach (var unit in MapUtility.FindRoles(true))
        {
            var point = unit.GetComponent<PlayerPoint>();
            if (point == null || !ReferenceEquals(point.GetData(), role)) continue;
            var buffs = new List<ContinuingImpact>();
            foreach (var slot in point.Buffpiclist)
                if (slot?.Buff is { } buff) buffs.Add(buff);
            return buffs.ToArray();
        }
        Log.Info("未找到棋子：" + role.Name1);
        return [];
    }
}
