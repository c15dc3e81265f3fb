using System.Xml;
using Engine;
using Muro;

// Party rules: roles read from the role catalogue join and leave the party, or are made as
// units of their own (summoned and random allies) that never join it.
public partial class SceneManager
{
    private const string ROLE_DATA = "Role_Data";

    /// <summary>
    /// Adds every catalogue role with key <paramref name="name"/> to the party of <paramref name="data"/>
    /// (null: the live record), equipment effects applied, with its default skills learned.
    /// Joining a key already in the party adds a second member.
    /// </summary>
    public void JoinPart(string name, PlayerMainData? data = null)
    {
        data ??= SaveDataCS.Require().MainData1;
        foreach (var node in RoleNodes(name))
        {
            // Read before anything joins: a member without learned skills would break the skill rules.
            var skills = DefaultSkills(node);
            var entry = CreateRoleControl(node, false);
            data.RoleDataList1.Add(entry);
            var learned = new RoleSkill { RoleName1 = entry.RoleData.PrefabName1 };
            learned.SkillID1.AddRange(skills);
            data.SkillList1.Add(learned);
        }
    }

    /// <summary>Removes the first party member with key <paramref name="name"/>; its learned skills and team slots stay.</summary>
    public void OutParty(string name, PlayerMainData? data = null)
    {
        data ??= SaveDataCS.Require().MainData1;
        var index = data.RoleDataList1.FindIndex(r => r.prefabname == name);
        if (index >= 0) data.RoleDataList1.RemoveAt(index);
    }

    /// <summary>A new unit entry read from one role node; <paramref name="carefree"/> puts the equipment in its slots without its effects.</summary>
    public MapControl.MapRoleControl CreateRoleControl(XmlNode node, bool carefree)
    {
        var entry = new MapControl.MapRoleControl();
        var key = node.GetText("Active/prefab", single: true);
        entry.RoleData.PrefabName1 = key;
        entry.prefabname = key;
        RoleDataReader.Read(node, entry.RoleData, carefree);
        Log.Info("建立角色為 " + key);
        return entry;
    }

    /// <summary>Units for the catalogue roles with key <paramref name="name"/>, equipment without effects; nothing joins.</summary>
    public List<MapControl.MapRoleControl> ItemJoinNPC(string name) =>
        RoleNodes(name).Select(n => CreateRoleControl(n, true)).ToList();

    /// <summary>Like <see cref="ItemJoinNPC"/>, each unit raised <paramref name="level"/> times by the level table of its quality.</summary>
    public List<MapControl.MapRoleControl> RandomJoin(string name, int level)
    {
        var levels = ComponentFinder<LevelChange>.current ?? throw new InvalidOperationException("場景中沒有 LevelChange，無法產生隨機角色！");
        var result = new List<MapControl.MapRoleControl>();
        foreach (var node in RoleNodes(name))
        {
            var entry = CreateRoleControl(node, true);
            var quality = node["Active"]?["Quality"]
                ?? throw new InvalidOperationException(string.Format("{0} 的角色 {1} 缺少 Active/Quality！", ROLE_DATA, name));
            levels.NPCLevelChange(entry.RoleData, quality.InnerText, level);
            result.Add(entry);
        }
        return result;
    }

    // The role elements named by the key, read anew from the catalogue on every call, in document order.
    private static List<XmlElement> RoleNodes(string name)
    {
        var asset = ResourceLoader.Load<TextAsset>(ROLE_DATA, null, true)
            ?? throw new InvalidOperationException("找不到角色資料：" + ROLE_DATA);
        var body = LineXmlDocument.Parse(asset.text).DocumentElement;
        if (body == null || body.Name != "Body") return new();
        return body.ChildNodes.OfType<XmlElement>().Where(e => e.Name == name).ToList();
    }

    private static string?[] DefaultSkills(XmlElement node)
    {
        var ids = node["DefaultSkill"]?["ID"]
            ?? throw new InvalidOperationException(string.Format("{0} 的角色 {1}（第 {2} 行）缺少 DefaultSkill/ID！", ROLE_DATA, node.Name, node.GetLine()));
        return ids.InnerText.Split(',');
    }
}
