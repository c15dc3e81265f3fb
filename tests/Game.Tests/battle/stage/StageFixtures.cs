/*
 * Feeds stage-file tests with XML text and with the content that text refers to. StageText holds a
 * complete stage and fragments for building others, and its Parse hands the text to
 * StageFile.Parse together with a FakeStageContent, which answers lookups from small fixed tables.
 * A typical path is With to vary one spot of the valid stage, Parse to read the result, and LineOf
 * on that same text to find the line a test expects. Ids in the valid stage, such as T_Spikes or
 * Camp_000, must stay in step with the fake's tables.
 */
using System.Xml;
using Muro;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// What the stage-file tests' content holds: two unit templates a side, a template that is no
/// unit, two field objects, a few items and skills, a catalogue role, two scenes and a dialogue.
/// </summary>
internal sealed class FakeStageContent : IStageContent
{
    /// <summary>
    /// Maps a template to its side. Banner carries an empty side, so it stays distinct from a
    /// template that is missing altogether.
    /// </summary>
    private readonly Dictionary<string, string> _units = new()
    {
        ["Hero"] = "Player", ["Ally"] = "Player", ["Wolf"] = "Enemy", ["WolfAlpha"] = "Enemy", ["Banner"] = "",
    };

    private readonly Dictionary<string, List<XmlElement>> _roles = new();

    public FakeStageContent()
    {
        // The key and the prefab differ on purpose of lookup: Roles finds this entry by
        // "Volunteer", the name used in the valid stage's Random entry, while its prefab "Ally" is
        // a key of the unit table.
        AddRole("Volunteer", "<Volunteer><Active><prefab>Ally</prefab><Quality>Veteran</Quality></Active><Property><name>Volunteer</name></Property></Volunteer>");
        AddRole("Hero", "<Hero><Active><prefab>Hero</prefab></Active><Property><name>Hero</name></Property></Hero>");
    }

    /// <summary>
    /// Stores a one-element list under the key, so adding the same key again replaces the earlier
    /// role instead of appending to it. The key is not compared with the root element's name.
    /// </summary>
    public void AddRole(string key, string xml) =>
        _roles[key] = new() { LineXmlDocument.Parse(xml).DocumentElement! };

    /// <summary>
    /// Three outcomes: "Wolf" gives "Enemy", "Banner" gives an empty string, and an unlisted name
    /// gives null.
    /// </summary>
    public string? UnitSide(string template) => _units.TryGetValue(template, out var side) ? side : null;
    public int? FieldObjectKind(string template) => template switch { "Spikes" => 3, "Crate" => 5, "Lever" => 6, _ => null };
    public bool IsItem(string id) => id is "W_Sword" or "C_Charm";
    /// <summary>
    /// The item, skill, passive and job-skill ids do not overlap, so an id put in the wrong kind of
    /// slot is unknown to that slot's lookup: P_Calm is false here and true only for
    /// IsPassiveSkill.
    /// </summary>
    public bool IsSkill(string id) => id is "S_Slash" or "T_Spikes";
    public bool IsPassiveSkill(string id) => id == "P_Calm";
    public bool IsJobSkill(string id) => id == "RB_One";
    /// <summary>
    /// An unknown key yields an empty list, not null.
    /// </summary>
    public IReadOnlyList<XmlElement> Roles(string key) => _roles.TryGetValue(key, out var r) ? r : Array.Empty<XmlElement>();
    public bool IsScene(string name) => name is "Camp_000" or "Battle_002";
    public bool IsDialogue(string name) => name == "Stage_001";
}

/// <summary>A small stage file that reads cleanly, one element per line, with each record kind once.</summary>
internal static class StageText
{
    public const string File = "Stage_Data_Test";

    /// <summary>
    /// Spans three lines joined by two newlines, with none at the end, which matters when counting
    /// lines after it. Arguments go in unescaped, so they must be valid as XML text.
    /// </summary>
    public static string Slots(string weapon = "", string skill = "S_Slash", string passive = "") =>
        $"<Weapon><ID>{weapon}</ID></Weapon><Armor1><ID></ID></Armor1><Armor2><ID></ID></Armor2><Item1><ID></ID></Item1>\n" +
        $"<ActiveSkill01><ID>{skill}</ID></ActiveSkill01><ActiveSkill02><ID></ID></ActiveSkill02><ActiveSkill03><ID></ID></ActiveSkill03><ActiveSkill04><ID></ID></ActiveSkill04>\n" +
        $"<PassiveSkill><ID>{passive}</ID></PassiveSkill><PassiveSkill2><ID></ID></PassiveSkill2>";

    public static string Property(string name, int health = 10) =>
        $"<Property><name>{name}</name><level>2</level><Strength>7</Strength><Health>{health}</Health><Speed>6</Speed><Defense>4</Defense><Range>3</Range></Property>";

    public const string Valid = """
        <Body>
          <BattleFront>0</BattleFront>
          <BattleMusic>1,2</BattleMusic>
          <MapEnd>
            <BaseExp>50</BaseExp>
            <MainDataCatchName>FordHeld</MainDataCatchName>
            <GetItem>W_Sword,C_Charm</GetItem>
            <Money>300</Money>
            <Random>Volunteer;500;2</Random>
            <RandomPlace>9;8,10;8</RandomPlace>
          </MapEnd>
          <CreatMap>
            <Role>
              <Active><prefab></prefab><space>1</space><x>9</x><y>9</y><z>0</z><Specialbool>0</Specialbool></Active>
            </Role>
            <Role>
              <Active><prefab>Wolf</prefab><x>11</x><y>14</y><z>0</z><Specialbool>0</Specialbool></Active>
              <Property><name>Wolf_A</name><level>2</level><Strength>7</Strength><Health>10</Health></Property>
              <Weapon><ID></ID></Weapon><Armor1><ID></ID></Armor1><Armor2><ID></ID></Armor2><Item1><ID></ID></Item1>
              <ActiveSkill01><ID>S_Slash</ID></ActiveSkill01><ActiveSkill02><ID></ID></ActiveSkill02><ActiveSkill03><ID></ID></ActiveSkill03><ActiveSkill04><ID></ID></ActiveSkill04>
              <PassiveSkill><ID>P_Calm</ID></PassiveSkill><PassiveSkill2><ID></ID></PassiveSkill2>
            </Role>
          </CreatMap>
          <RoleIN>
            <Role>
              <Active><prefab>Wolf</prefab><x>12</x><y>15</y><Flag>1</Flag><Round>3</Round><Specialbool>0</Specialbool></Active>
              <Property><name>Wolf_B</name><Health>10</Health></Property>
              <Weapon><ID></ID></Weapon><Armor1><ID></ID></Armor1><Armor2><ID></ID></Armor2><Item1><ID></ID></Item1>
              <ActiveSkill01><ID>S_Slash</ID></ActiveSkill01><ActiveSkill02><ID></ID></ActiveSkill02><ActiveSkill03><ID></ID></ActiveSkill03><ActiveSkill04><ID></ID></ActiveSkill04>
              <PassiveSkill><ID></ID></PassiveSkill><PassiveSkill2><ID></ID></PassiveSkill2>
            </Role>
          </RoleIN>
          <ItemControl>
            <Scene>
              <Flag>4</Flag><Round>1</Round><x>10</x><y>11</y><z>0</z>
              <SceneClass1>1</SceneClass1><prefab>Spikes</prefab><name>Spikes_1</name>
              <SceneTouchClass>1</SceneTouchClass><SceneTouchStyle>1</SceneTouchStyle><SceneActiveStyle>0</SceneActiveStyle>
              <ActiveTargetStatus>2</ActiveTargetStatus><ActiveRound></ActiveRound><Times>3</Times><ActiveTarget>0</ActiveTarget>
              <SkillActive>T_Spikes</SkillActive>
            </Scene>
          </ItemControl>
          <Dialogue><cat>0</cat><name>Stage_001</name><round>1</round></Dialogue>
          <Win>
            <ID>WinAll</ID>
            <MapName>Camp_000</MapName>
            <Flag>1</Flag>
            <Round>0</Round>
          </Win>
          <Lose>
            <ID>LoseHero</ID>
            <Flag>2</Flag>
            <Round>0</Round>
            <RoleName>Hero</RoleName>
          </Lose>
          <Weather><Round>1</Round><count>2</count><dayandnight>1</dayandnight></Weather>
          <SceneTouchRoleChange>
            <Role>
              <Active><prefab>Wolf</prefab><x>0</x><y>0</y><Flag>3</Flag><ActviePrefab>Spikes_1</ActviePrefab><Specialbool>0</Specialbool></Active>
              <Property><name>Wolf_A</name><Strength>2</Strength></Property>
              <Weapon><ID></ID></Weapon><Armor1><ID></ID></Armor1><Armor2><ID></ID></Armor2><Item1><ID></ID></Item1>
              <ActiveSkill01><ID></ID></ActiveSkill01><ActiveSkill02><ID></ID></ActiveSkill02><ActiveSkill03><ID></ID></ActiveSkill03><ActiveSkill04><ID></ID></ActiveSkill04>
              <PassiveSkill><ID></ID></PassiveSkill><PassiveSkill2><ID></ID></PassiveSkill2>
            </Role>
          </SceneTouchRoleChange>
          <SceneTouchGetItem>
            <Item><ActviePrefab>Spikes_1</ActviePrefab><data>C_Charm</data></Item>
          </SceneTouchGetItem>
        </Body>
        """;

    /// <summary>
    /// Without an argument each call gets its own fake, so roles added in one test cannot leak into
    /// another. To add roles, pass a prepared instance.
    /// </summary>
    public static StageFile Parse(string text, FakeStageContent? content = null) =>
        StageFile.Parse(File, text, content ?? new FakeStageContent());

    /// <summary>The valid file with one text replaced; the text must occur exactly once.</summary>
    public static string With(string old, string replacement)
    {
        var at = Valid.IndexOf(old, StringComparison.Ordinal);
        // The second search starts one character on, so overlapping matches count too.
        // "<Money>300</Money>" passes, but "<Round>0</Round>" throws because Win and Lose both
        // hold it; include a neighbouring line to single one out.
        if (at < 0 || Valid.IndexOf(old, at + 1, StringComparison.Ordinal) >= 0)
            throw new ArgumentException("the fixture must hold this text exactly once: " + old);
        return Valid[..at] + replacement + Valid[(at + old.Length)..];
    }

    /// <summary>The 1-based line of the first occurrence of <paramref name="marker"/>.</summary>
    public static int LineOf(string text, string marker)
    {
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) throw new ArgumentException("no such text: " + marker);
        return text[..at].Count(c => c == '\n') + 1;
    }
}
