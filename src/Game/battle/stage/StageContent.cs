using System.Xml;
using Engine;
using Muro;

/// <summary>What a stage file may name, as the content of the game has it.</summary>
public interface IStageContent
{
    /// <summary>The side tag of a unit template ("Player" or "Enemy"); "" when the template is no unit; null when there is no such template.</summary>
    string? UnitSide(string template);

    /// <summary>The kind (<see cref="SceneTouch.SceneClass1"/>) of the field-object template of that name; null when there is no such template.</summary>
    int? FieldObjectKind(string template);

    bool IsItem(string id);
    bool IsSkill(string id);
    bool IsPassiveSkill(string id);
    bool IsJobSkill(string id);

    /// <summary>The role-table ("Role_Data") elements of that key, in document order.</summary>
    IReadOnlyList<XmlElement> Roles(string key);

    /// <summary>A scene of that name is in a scene catalogue.</summary>
    bool IsScene(string name);

    /// <summary>A dialogue template of that name exists (in Traditional Chinese or without a language).</summary>
    bool IsDialogue(string name);
}

/// <summary>The shipped content: templates through the per-scene cache, the master lists of the live progress record, the catalogues.</summary>
public sealed class GameStageContent : IStageContent
{
    private const string _ROLE_DATA = "Role_Data";

    private readonly SaveDataCS _data;
    private Dictionary<string, List<XmlElement>>? _roles;

    public GameStageContent(SaveDataCS data) => _data = data;

    public string? UnitSide(string template)
    {
        var found = Template(template);
        if (found == null) return null;
        if (found.GetComponent<PlayerPoint>() == null) return "";
        return found.tag is "Player" or "Enemy" ? found.tag : "";
    }

    public int? FieldObjectKind(string template) => Template(template)?.GetComponent<SceneTouch>()?.SceneClass1;

    public bool IsItem(string id) => _data.AllItemList.Exists(i => i.ID1 == id);
    public bool IsSkill(string id) => _data.SkillList.Exists(s => s.MID1 == id);
    public bool IsPassiveSkill(string id) => _data.PassiveSkillList.Exists(p => p.ID1 == id);
    public bool IsJobSkill(string id) => _data.RaceBasicList.Exists(b => b.ID1 == id);

    public IReadOnlyList<XmlElement> Roles(string key) =>
        (_roles ??= ReadRoles()).TryGetValue(key, out var nodes) ? nodes : Array.Empty<XmlElement>();

    public bool IsScene(string name) => SceneData.FindAny(name) != null;

    public bool IsDialogue(string name) =>
        ResourceLoader.Load<SceneObject>(name + "_TW", null, false) != null || ResourceLoader.Load<SceneObject>(name, null, false) != null;

    private static SceneObject? Template(string name) =>
        name.Length == 0 ? null : ResourceLib.LoadSceneCache<SceneObject>(name, false);

    private static Dictionary<string, List<XmlElement>> ReadRoles()
    {
        var asset = ResourceLoader.Load<TextAsset>(_ROLE_DATA) ?? throw new FileNotFoundException("找不到角色資料表：" + _ROLE_DATA, _ROLE_DATA);
        var roles = new Dictionary<string, List<XmlElement>>(StringComparer.Ordinal);
        foreach (var role in LineXmlDocument.Parse(asset.text).DocumentElement!.ChildNodes.OfType<XmlElement>())
        {
            if (!roles.TryGetValue(role.Name, out var list)) roles.Add(role.Name, list = new());
            list.Add(role);
        }
        return roles;
    }
}
