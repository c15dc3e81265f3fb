using Engine;

// What a defeated unit leaves behind: at most one item of the scene's drop table.
public partial class MapControl
{
    /// <summary>
    /// Rolls the drops of the scene's first drop table for a defeated unit of kind
    /// <paramref name="prefabName"/>: rarest first (equal chances in table order), each a roll of 1 to
    /// 100 that succeeds at or below its chance; the first success drops and ends the walk.
    /// </summary>
    public void BonusCheck(string prefabName)
    {
        Log.Info("傳入判斷 " + prefabName);
        if (ChapterBonus.Count == 0) return;
        var entry = ChapterBonus[0].AllRoleList1.Find(r => r.ID1 == prefabName);
        if (entry == null) return;
        foreach (var drop in entry.BonusList1.OrderBy(b => b.Percent))
        {
            var roll = Engine.Random.Range(1, 101);
            var got = drop.Percent >= roll;
            Log.Info("進入偵測 " + drop.ItemID1 + " 是否取得 " + (got ? "True" : "False"));
            if (!got) continue;
            SceneGetItem(drop.ItemID1!, true);
            return;
        }
    }
}
