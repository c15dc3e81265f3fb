using System.Globalization;
using System.Xml;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// Special unit forms: a stage unit may come in another template with other pictures, chosen when
// the set-up reads it by a test on the player's progress.
public partial class MapControl
{
    /// <summary>The cell of a stage element: the floats of its "x", "y" and "z", each 0 when absent or not a number.</summary>
    public static Vector3 ReadVector3(XmlNode node) =>
        new(node.GetFloat("x"), node.GetFloat("y"), node.GetFloat("z"));

    /// <summary>
    /// Reads the special fields, the template name and the cell of a role element from the first of
    /// its "Active" children, its unit data ("Property", carefree) when it has any, and settles the form.
    /// </summary>
    public void ReadSpecial(MapRoleControl record, XmlNodeList active)
    {
        ArgumentNullException.ThrowIfNull(record);
        var first = active.Count > 0 ? active[0]! : throw new ArgumentException("角色元素缺少 Active！", nameof(active));
        var template = ReadActive(record, first);
        var element = first.ParentNode!;
        if (element.SelectSingleNode("Property") != null) RoleDataReader.Read(element, record.RoleData1, true);
        SettleForm(record, template);
    }

    /// <summary>
    /// Reads the special fields and the cell of a role element's "Active" into the record; returns
    /// the ordinary template name (the text of "prefab"). A "Specialbool" that is missing or repeated
    /// is logged and gives no special form; one that is no integer gives none without a log.
    /// </summary>
    public static string ReadActive(MapRoleControl record, XmlNode active)
    {
        var flags = active.SelectNodes("Specialbool")!;
        if (flags.Count != 1)
        {
            Log.Error(active.GetPath() + " 缺 Specialbool！");
            record.Specialbool1 = false;
        }
        else
        {
            record.Specialbool1 = int.TryParse(flags[0]!.InnerText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var on) && on == 1;
        }
        if (record.Specialbool1)
        {
            record.SpecialActive1 = active.GetText("SpecialActive");
            record.Specialprefab1 = active.GetText("Specialprefab");
            record.SpecialImagID11 = active.GetText("SpecialImagID1");
            record.SpecialAttackImageID1 = active.GetText("SpecialAttackImageID");
            record.SpecialFullImageID1 = active.GetText("SpecialFullImageID");
            record.SpecialCheck1 = active.GetInt("SpecialCheck");
        }
        record.Postion1 = ReadVector3(active);
        return active.GetText("prefab") ?? "";
    }

    /// <summary>Settles the form of a record whose special flag is set: the special form when its test finds the id it looks for.</summary>
    public void SpecialCheckActive(MapRoleControl record, string template)
    {
        if (!record.Specialbool1) return;
        if (SpecialFound(record))
        {
            record.Prefabname = record.Specialprefab1;
            record.RoleData1.PrefabName1 = record.Specialprefab1;
            record.RoleData1.ImagID1 = record.SpecialImagID11;
            record.RoleData1.AttackImageID1 = record.SpecialAttackImageID1;
            record.RoleData1.FullImageID1 = record.SpecialFullImageID1;
        }
        else
        {
            Ordinary(record, template);
        }
    }

    // The ordinary form unless the special test decides.
    private void SettleForm(MapRoleControl record, string template)
    {
        if (record.Specialbool1) SpecialCheckActive(record, template);
        else Ordinary(record, template);
    }

    private static void Ordinary(MapRoleControl record, string template)
    {
        record.Prefabname = template;
        record.RoleData1.PrefabName1 = template;
    }

    // Every unit, item, party record and tag is looked at; the test does not stop at the first find.
    private bool SpecialFound(MapRoleControl record)
    {
        var sought = record.SpecialActive1;
        var progress = (saveDataCS ?? SaveDataCS.Require()).MainData1;
        var found = false;
        switch (record.SpecialCheck1)
        {
            case 1:
                foreach (var unit in MapUtility.FindPlayers())
                {
                    var data = unit.GetComponent<PlayerPoint>()?.GetData();
                    if (data != null) found |= Carries(data, sought);
                }
                break;
            case 2:
                foreach (var item in progress.GetItems())
                    found |= item.ID1 == sought;
                break;
            case 3:
                foreach (var role in progress.RoleDataList1)
                {
                    Log.Info("檢查Role角色" + role.prefabname);
                    found |= role.prefabname == sought;
                }
                break;
            case 4:
                foreach (var tag in progress.Map1)
                    found |= tag == sought;
                break;
        }
        return found;
    }

    private static bool Carries(PropertyBasic data, string? sought)
    {
        var found = false;
        foreach (var item in new[] { data.Weapon1, data.Armor11, data.Armor21, data.Item11 })
            found |= item != null && item.ID1 == sought;
        foreach (var skill in data.ActiveSkill1.Values)
            found |= skill.HitFxName == sought;
        foreach (var passive in data.PassiveSkill1)
            found |= passive != null && passive.ID1 == sought;
        return found;
    }
}
