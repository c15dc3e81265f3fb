/*
 * Checks how a stage text is parsed when a dialogue carries a <Talk> block, and which error a
 * faulty block raises. The tests build a whole stage by handing StageText.With the plain Dialogue
 * line and its replacement, then parse the result with StageText.Parse. Valid text is judged by
 * the records in stage.talks and by the stage's own lists; broken text must raise a
 * StageFileException whose element path, line and problem text are compared. The line check relies
 * on the layout that Talk and Role produce, so their line breaks are part of the test.
 */
using Engine;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>The stage format of what a dialogue's opening brings ("Dialogue/Talk"), and the waypoint condition's key.</summary>
public sealed class StageTalkTests
{
    /// <summary>
    /// Must match the text of the sample stage exactly, since it is the piece that StageText.With
    /// is given to exchange.
    /// </summary>
    private const string Dialogue = "<Dialogue><cat>0</cat><name>Stage_001</name><round>1</round></Dialogue>";

    /// <summary>
    /// Puts the events on the line directly below &lt;Talk&gt;. The expected line number of a fault
    /// is counted from there, so moving a line break here shifts the results of the broken-talk
    /// test.
    /// </summary>
    private static string Talk(string events) =>
        StageText.With(Dialogue, $"<Dialogue><cat>0</cat><name>Stage_001</name><round>1</round>\n<Talk>\n{events}\n</Talk>\n</Dialogue>");

    /// <summary>
    /// Keeps &lt;Active&gt; on the second line of the role, one below &lt;Role&gt;, so a fault in
    /// the role and a fault in its active part are reported on different lines.
    /// </summary>
    private static string Role(string active, string name) =>
        $"<Role>\n<Active>{active}<Specialbool>0</Specialbool></Active>\n{StageText.Property(name)}\n{StageText.Slots()}\n</Role>";

    /// <summary>
    /// One entry for each kind of record the first test reads back. Neighbouring values differ,
    /// such as count 4 and dayandnight 2 or flag 3 and round 5, so a mix-up of two fields would
    /// show in the assertions.
    /// </summary>
    private const string Events = """
        <Role>
        <Active><prefab>Wolf</prefab><x>13</x><y>15</y><Flag>1</Flag><Specialbool>0</Specialbool></Active>
        <Property><name>Wolf_C</name><Health>8</Health></Property>
        <Weapon><ID></ID></Weapon><Armor1><ID></ID></Armor1><Armor2><ID></ID></Armor2><Item1><ID></ID></Item1>
        <ActiveSkill01><ID>S_Slash</ID></ActiveSkill01><ActiveSkill02><ID></ID></ActiveSkill02><ActiveSkill03><ID></ID></ActiveSkill03><ActiveSkill04><ID></ID></ActiveSkill04>
        <PassiveSkill><ID></ID></PassiveSkill><PassiveSkill2><ID></ID></PassiveSkill2>
        </Role>
        <Scene>
          <Flag>1</Flag><Round>0</Round><x>12</x><y>12</y><z>0</z>
          <SceneClass1>5</SceneClass1><prefab>Crate</prefab><name>Crate_1</name>
          <SceneTouchClass>1</SceneTouchClass><SceneTouchStyle>0</SceneTouchStyle><SceneActiveStyle>0</SceneActiveStyle>
          <ActiveTargetStatus>0</ActiveTargetStatus><ActiveRound></ActiveRound><Times>1</Times><ActiveTarget>2</ActiveTarget>
          <SkillActive>C_Charm</SkillActive>
        </Scene>
        <Weather><count>4</count><dayandnight>2</dayandnight></Weather>
        <Win><ID>WinHold</ID><MapName>Battle_002</MapName><Flag>3</Flag><Round>5</Round></Win>
        <Lose><ID>LoseWolf</ID><Flag>4</Flag><Round>0</Round><RoleName>Wolf</RoleName><Place><x>9</x><y>8</y></Place></Lose>
        <Item><data>W_Sword</data></Item>
        """;

    [Fact]
    public void A_dialogues_talk_gives_records_that_name_the_dialogue_with_button_index_0()
    {
        var stage = StageText.Parse(Talk(Events));

        var talk = Assert.Single(stage.talks);
        Assert.Equal("Stage_001", talk.dialogue);
        Assert.Equal("Wolf", Assert.Single(talk.roles).template);
        var crate = Assert.Single(talk.scenes);
        // The talk's text gives the crate no caller. The parser fills in the dialogue's name and
        // button index 0 itself, which ties the record to its dialogue.
        Assert.Equal(("Crate_1", "Stage_001", 0), (crate.Name, crate.ActviePrefab1, crate.Activebuttonint1));
        var weather = Assert.Single(talk.weathers);
        Assert.Equal((4, 2, "Stage_001"), (weather.Count1, weather.Dayandnight, weather.ActviePrefab1));
        var win = Assert.Single(talk.wins);
        Assert.Equal(("WinHold", 3, 5, "Battle_002", "Stage_001"), (win.ID1, win.Flag, win.Round1, win.MapName1, win.ActviePrefab1));
        var lose = Assert.Single(talk.loses);
        // The place is written as x 9 and y 8 only; z comes out as 0.
        Assert.Equal((4, "Stage_001", new Vector3(9, 8, 0)), (lose.Flag, lose.ActviePrefab1, lose.WinPlace1[0]));
        var item = Assert.Single(talk.items);
        // An item record is keyed differently from the others: ID1 holds the dialogue's name,
        // Count the button index and Data the item's own id.
        Assert.Equal(("Stage_001", 0, "W_Sword"), (item.ID1, item.Count, item.Data));
        // The dialogue itself stays a plain dialogue record; the stage's own lists are untouched.
        Assert.Equal("Stage_001", Assert.Single(stage.dialogues).Name);
        // The sample stage has one win and one scene of its own. Had the talk's <Win> or <Scene>
        // leaked into these lists, there would be two and Assert.Single would fail.
        Assert.Single(stage.wins);
        Assert.Single(stage.scenes);
    }

    [Fact]
    public void A_field_object_a_dialogue_brings_may_give_items_when_it_fires()
    {
        // Points an existing item entry at Crate_1, a field object that only the talk brings.
        // Replace returns the text unchanged when it finds nothing, in which case the last
        // assertion fails because the entry still names Spikes_1.
        var text = Talk(Events).Replace("<ActviePrefab>Spikes_1</ActviePrefab><data>C_Charm</data>", "<ActviePrefab>Crate_1</ActviePrefab><data>C_Charm</data>");

        var stage = StageText.Parse(text);

        Assert.Equal("Crate_1", stage.touchItems[0].ID1);
    }

    /// <summary>
    /// Each row holds one fault, so the reported element can only come from that fault. The problem
    /// is a fragment of the message, compared with Contains, so wording around it may change. The
    /// marker has to occur in the row's content.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenTalks() => new()
    {
        // talk content, marker of the faulty line, element, problem
        { "<Bogus/>", "<Bogus/>", "Body/Dialogue/Talk/Bogus", "不認得的元素 <Bogus>" },
        { "<Item><data>W_Axe</data></Item>", "<Item>", "Body/Dialogue/Talk/Item/data", "找不到物品「W_Axe」" },
        { "<Weather><Round>2</Round><count>1</count><dayandnight>0</dayandnight></Weather>", "<Weather>", "Body/Dialogue/Talk/Weather/Round", "不認得的元素 <Round>" },
        { "<Weather><count>7</count><dayandnight>0</dayandnight></Weather>", "<Weather>", "Body/Dialogue/Talk/Weather/count", "天氣種類 7" },
        { "<Win><ID>W</ID><MapName>Nowhere</MapName><Flag>1</Flag><Round>0</Round></Win>", "<Win>", "Body/Dialogue/Talk/Win/MapName", "找不到場景「Nowhere」" },
        { "<Win><ID>W</ID><MapName>Camp_000</MapName><Flag>2</Flag><Round>0</Round><RoleName>Nobody</RoleName></Win>", "<Win>", "Body/Dialogue/Talk/Win/RoleName", "「Nobody」不是角色資料表的角色" },
        { Role("<prefab>Wolf</prefab><x>13</x><y>15</y><Flag>1</Flag><ActviePrefab>Spikes_1</ActviePrefab>", "Wolf_C"), "<Active>", "Body/Dialogue/Talk/Role/Active/ActviePrefab", "不寫 <ActviePrefab>" },
        { Role("<prefab>Wolf</prefab><x>13</x><y>15</y><Flag>1</Flag>", "Wolf_A"), "<Role>", "Body/Dialogue/Talk/Role", "單位名稱「Wolf_A」在 Enemy 方重複" },
        { Role("<prefab>Wolf</prefab><x>13</x><y>17</y><Flag>1</Flag>", "Wolf_C"), "<Active>", "Body/Dialogue/Talk/Role/Active", "格子 (13, 17) 不在棋盤上" },
    };

    [Theory]
    [MemberData(nameof(BrokenTalks))]
    public void A_broken_talk_names_its_line_and_element(string events, string marker, string element, string problem)
    {
        var text = Talk(events);

        var e = Assert.Throws<StageFileException>(() => StageText.Parse(text));

        Assert.Equal(element, e.element);
        // The events start one line below <Talk>, hence the + 1. Single-line rows add nothing
        // more. In a Role row, <Role> is at offset 0 and <Active> at offset 1, so a fault in
        // <Active> is expected two lines below <Talk>.
        Assert.Equal(StageText.LineOf(text, "<Talk>") + 1 + (marker == "<Active>" || marker == "<Role>" ? LineIn(events, marker) : 0), e.line);
        Assert.Contains(problem, e.problem);
    }

    [Fact]
    public void Two_talks_of_one_dialogue_are_an_error()
    {
        // Both blocks are empty, so their number is all that can be objected to.
        var text = StageText.With(Dialogue, "<Dialogue><cat>0</cat><name>Stage_001</name><round>1</round><Talk/><Talk/></Dialogue>");

        var e = Assert.Throws<StageFileException>(() => StageText.Parse(text));

        Assert.Contains("<Talk> 只能有一個", e.problem);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_waypoint_condition_without_a_unit_key_is_an_error(bool victory)
    {
        // The place is present and the other fields are filled in, which leaves the missing
        // <RoleName> as the fault. The same kind 4 with a role name parses in Events above.
        var condition = victory
            ? "<Win><ID>WinPass</ID><MapName>Camp_000</MapName><Flag>4</Flag><Round>0</Round><Place><x>9</x><y>15</y></Place></Win>"
            : "<Lose><ID>LosePass</ID><Flag>4</Flag><Round>0</Round><Place><x>9</x><y>15</y></Place></Lose>";
        // The condition follows the dialogue instead of sitting in its <Talk>, so the expected
        // path is Body/Win or Body/Lose without the Dialogue/Talk part.
        var text = StageText.With(Dialogue, Dialogue + "\n" + condition);

        var e = Assert.Throws<StageFileException>(() => StageText.Parse(text));

        Assert.Equal(victory ? "Body/Win" : "Body/Lose", e.element);
        Assert.Contains("條件種類 4 需要 <RoleName>", e.problem);
    }

    // The 0-based line of a marker inside a talk's text.
    private static int LineIn(string events, string marker) => events[..events.IndexOf(marker, StringComparison.Ordinal)].Count(c => c == '\n');
}
