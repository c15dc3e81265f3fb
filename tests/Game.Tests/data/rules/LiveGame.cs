using Engine;
using Muro;

namespace Game.Tests.Data.Rules;

/// <summary>
/// A running game for the rules: a fresh engine, a content folder of the test's own, the global
/// object with the live holder, the rules and the level rules, and a scripted random source.
/// </summary>
public class LiveGame : IDisposable
{
    public LiveGame()
    {
        Log.sink = null;
        _ = new Host();
        var gameAssets = Engine.Application.assetsPath;
        assets = new TempAssets();
        // Item descriptions read the symbol texts and the item names.
        assets.Write("Info_data.xml", File.ReadAllText(Path.Combine(gameAssets, "Info_data.xml")));
        assets.Write("Item_Text.csv", "ID,TWName,TWContent,TWAddContent,enname,ENCONTENT,EnAddContent\n");
        // And the names of skills an item carries.
        assets.Write("Skill_Text.csv", File.ReadAllText(Path.Combine(gameAssets, "Skill_Text.csv")));
        assets.Write("PassiveSkill_Text.csv", File.ReadAllText(Path.Combine(gameAssets, "PassiveSkill_Text.csv")));
        var holder = new SceneObject("SendMessage");
        live = holder.AddComponent<SaveDataCS>();
        rules = holder.AddComponent<SceneManager>();
        levels = holder.AddComponent<LevelChange>();
        Engine.Random.source = random;
        warnings = new LogCollector(LogType.Warning);
    }

    public TempAssets assets { get; }
    public SaveDataCS live { get; }
    public SceneManager rules { get; }
    public LevelChange levels { get; }
    public ScriptedRandom random { get; } = new();
    public PlayerMainData data => live.MainData1;
    public LogCollector warnings { get; }

    /// <summary>Writes a difficulty asset allowing <paramref name="qualities"/> and picks it for the live record.</summary>
    public void Difficulty(params int[] qualities)
    {
        var items = string.Concat(qualities.Select(q => $"<item>{q}</item>"));
        assets.Write("BalanceSetting_Test.asset.xml",
            $"<Settings format=\"2\" type=\"BalanceSetting\"><randomItemValues>{items}</randomItemValues></Settings>");
        data.BalanceSetting1 = "BalanceSetting_Test";
    }

    /// <summary>A catalogue role node; every slot element is present, as the reader requires.</summary>
    public static string Role(string key, string unlockers = "", string skills = "S1,S2", int level = 1, string weapon = "")
    {
        string Slot(string name, string id = "") => $"<{name}><ID>{id}</ID></{name}>";
        return $"<{key}><Active><prefab>{key}</prefab><Quality>Veteran</Quality><Unlockers>{unlockers}</Unlockers></Active>" +
            $"<Property><name>{key}</name><level>{level}</level><Health>10</Health><Strength>5</Strength></Property>" +
            Slot("Weapon", weapon) + Slot("Armor1") + Slot("Armor2") + Slot("Item1") +
            Slot("ActiveSkill01") + Slot("ActiveSkill02") + Slot("ActiveSkill03") + Slot("ActiveSkill04") +
            Slot("PassiveSkill") + Slot("PassiveSkill2") +
            $"<DefaultSkill><ID>{skills}</ID></DefaultSkill></{key}>";
    }

    /// <summary>Writes the role catalogue from role nodes and forgets the unlock table read before.</summary>
    public void Catalogue(params string[] roles)
    {
        assets.Write("Role_Data.xml", "<Body>" + string.Concat(roles) + "</Body>");
        RoleDataReader.Reset();
    }

    public ItemData Master(string id, string grade = "低階", string cls = "Weapon")
    {
        var item = new ItemData { ID1 = id, Race1 = grade, Class1 = cls };
        live.AllItemList.Add(item);
        return item;
    }

    public void Dispose()
    {
        warnings.Dispose();
        RoleDataReader.Reset();
        Engine.Random.source = new SeededRandom();
        MessageAlertHook.showItem = null;
        MessageAlertHook.showRole = null;
        assets.Dispose();
    }
}
