using Engine;
using Muro;
using PropertyData;

/// <summary>The stateless party and item rules of a scene, found as its singleton.</summary>
public partial class SceneManager : Behaviour
{
    /// <summary>The scene's rules, with the live progress holder they read; an error when either is missing.</summary>
    public static SceneManager Require()
    {
        SaveDataCS.Require();
        return ComponentFinder<SceneManager>.current ?? throw new InvalidOperationException("場景中沒有 SceneManager，無法更新套裝效果！");
    }

    /// <summary>
    /// Takes off the set steps recorded on the unit and puts on the ones its equipment earns now.
    /// Everything is looked up first, so a failure leaves the unit unchanged.
    /// </summary>
    public void SetActive(PropertyBasic Main)
    {
        var old = Main.SetDataList1.Select(s => (s.Content1, GetRaceBasics(s.Content1))).ToList();
        var next = SetCheck(Main);
        var put = next.Select(s => (s.Content1, GetRaceBasics(s.Content1))).ToList();
        foreach (var (step, basics) in old) Main.ApplyBonus(step, basics, false);
        Main.SetDataList1 = next;
        foreach (var (step, basics) in put) Main.ApplyBonus(step, basics, true);
    }

    /// <summary>For each set in table order, the first step whose count equals the set items worn.</summary>
    public List<SetSaveData> SetCheck(PropertyBasic Main)
    {
        var worn = new[] { Main.Weapon1, Main.Armor11, Main.Armor21, Main.Item11 }.Select(i => i?.ID1).ToHashSet();
        var result = new List<SetSaveData>();
        foreach (var set in SaveDataCS.Require().SetList1)
        {
            var matches = set.ItemID1.Where(worn.Contains).Distinct().ToList();
            var step = set.ContentList1.FirstOrDefault(c => c.Count1 == matches.Count);
            if (step != null) result.Add(new SetSaveData { Content1 = step, ItemData1 = matches });
        }
        return result;
    }

    public void RoleSetPropertyIn(SetContent Data, PropertyBasic Main) => Main.ApplyBonus(Data, GetRaceBasics(Data), true);

    public void RoleSetPropertyOut(SetContent Data, PropertyBasic Main) => Main.ApplyBonus(Data, GetRaceBasics(Data), false);

    /// <summary>The master job skills a step names, in master order.</summary>
    public List<PropertyBasic.Race_Basic> GetRaceBasics(SetContent Data) =>
        SaveDataCS.Require().RaceBasicList1.Where(b => Data.Race_Basic1.Contains(b.ID1)).ToList();
}
