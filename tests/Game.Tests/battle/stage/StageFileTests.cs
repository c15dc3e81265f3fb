/*
 * Checks the stage file parser with texts derived from one valid document. Most tests take that
 * text, swap a fragment through StageText.With and parse the result, so a difference in the
 * outcome comes from the swap. The parser returns a StageFile with typed lists, or throws a
 * StageFileException with file, line, element path and problem. References are resolved against
 * the content while parsing, which is why an unknown item, unit template or skill is already an
 * error here. The fragments to be swapped must match the valid text exactly, spaces and line
 * breaks included.
 */
using Engine;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>The stage file read whole: its settings and records, the lenient fields, and clear errors for broken files.</summary>
public sealed class StageFileTests
{
    [Fact]
    public void A_valid_file_gives_every_setting_and_record()
    {
        // The base text is parsed unchanged, so the values below are also the starting point of
        // the tests that alter it.
        var stage = StageText.Parse(StageText.Valid);

        Assert.False(stage.frontNext);
        Assert.Empty(stage.frontRoles);
        Assert.Equal((true, 1, 2), (stage.hasMusic, stage.friendMusic, stage.enemyMusic));
        // MaxLevel is absent from the base text, which reads as null and not as 0; a missing
        // BillingTeamEXPShow counts as shown.
        Assert.Equal((50, 300, (int?)null, true), (stage.baseExp, stage.money, stage.maxLevel, stage.showExp));
        Assert.Equal(new[] { "FordHeld" }, stage.catchNames);
        Assert.Equal(new[] { "W_Sword", "C_Charm" }, stage.getItems);
        // Built from the entry Volunteer;500;2, split at the semicolons into a name and two
        // integers.
        Assert.Equal(new[] { new StageFile.Joiner("Volunteer", 500, 2) }, stage.joiners);
        // The text 9;8,10;8 is split at the comma into cells, and each cell at the semicolon into
        // x and y.
        Assert.Equal(new[] { new Vector2(9, 8), new Vector2(10, 8) }, stage.joinerCells);

        Assert.Equal(2, stage.starting.Count);
        // A record with an empty prefab is a team slot: it carries a space number from 1 to 4
        // instead of a unit template.
        Assert.True(stage.starting[0].isTeamSlot);
        Assert.Equal(1, stage.starting[0].space);
        Assert.Equal(("Wolf", true), (stage.starting[1].template, stage.starting[1].hasProperty));
        Assert.Equal("Wolf", Assert.Single(stage.roundUnits).template);
        Assert.Equal("Wolf", Assert.Single(stage.touchUnits).template);

        var trap = Assert.Single(stage.scenes);
        Assert.Equal((4, 1, 10f, 11f, 1, "Spikes", "Spikes_1"), (trap.Flag1, trap.Round1, trap.X, trap.Y, trap.SceneClass11, trap.Prefabname, trap.Name));
        Assert.Equal((1, 1, 0, 2, 3, 0), (trap.SceneTouchClass1, trap.SceneTouchStyle1, trap.SceneActiveStyle1, trap.ActiveTargetStatus1, trap.Times1, trap.ActiveTarget1));
        // An empty ActiveRound element gives no rounds at all, unlike the empty name lists, which
        // keep one empty text.
        Assert.Empty(trap.ActiveRound1);
        Assert.Equal(new[] { "T_Spikes" }, trap.SkillName1);

        var dialogue = Assert.Single(stage.dialogues);
        Assert.Equal((0, "Stage_001", 1), (dialogue.Cat, dialogue.Name, dialogue.Round));
        var win = Assert.Single(stage.wins);
        Assert.Equal(("WinAll", 1, 0, "Camp_000"), (win.ID1, win.Flag, win.Round1, win.MapName1));
        // A condition without RoleName or Place gets empty lists, not null, so they can be walked
        // without a check.
        Assert.Empty(win.RoleName1);
        Assert.Empty(win.WinPlace1);
        var lose = Assert.Single(stage.loses);
        // A lose condition has no map to go to; a MapName inside Lose is refused as an unknown
        // element.
        Assert.Equal(("LoseHero", 2), (lose.ID1, lose.Flag));
        Assert.Equal(new[] { "Hero" }, lose.RoleName1);
        var weather = Assert.Single(stage.weathers);
        Assert.Equal((1, 2, 1), (weather.Round1, weather.Count1, weather.Dayandnight));
        var grant = Assert.Single(stage.touchItems);
        Assert.Equal(("Spikes_1", 0, "C_Charm"), (grant.ID1, grant.Count, grant.Data));
    }

    /// <summary>
    /// 2 is a valid integer but doesn't chain, so the test is for exactly 1 and not for non-zero.
    /// BattleFrontRole is present in each row, which shows that the names are dropped unless the
    /// flag is 1. With a flag of 1 the names are required.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("2", false)]
    public void Only_a_BattleFront_of_1_chains(string value, bool chains)
    {
        var stage = StageText.Parse(StageText.With("<BattleFront>0</BattleFront>", $"<BattleFront>{value}</BattleFront>\n  <BattleFrontRole>Hero,Ally</BattleFrontRole>"));

        Assert.Equal(chains, stage.frontNext);
        Assert.Equal(chains ? new[] { "Hero", "Ally" } : Array.Empty<string>(), stage.frontRoles);
    }

    /// <summary>
    /// An empty element is accepted and clears hasMusic, while a single number such as 3 is
    /// refused, as the broken files below show.
    /// </summary>
    [Fact]
    public void An_empty_BattleMusic_leaves_both_numbers_0()
    {
        var stage = StageText.Parse(StageText.With("<BattleMusic>1,2</BattleMusic>", "<BattleMusic></BattleMusic>"));

        Assert.Equal((false, 0, 0), (stage.hasMusic, stage.friendMusic, stage.enemyMusic));
    }

    /// <summary>
    /// Splitting an empty text at commas gives one empty entry, and the name lists keep it, so
    /// their count is 1 and not 0. Code that walks these lists has to expect an empty name. The
    /// firing rounds are integers, and an empty text gives none.
    /// </summary>
    [Fact]
    public void Empty_comma_lists_keep_one_empty_text_and_empty_firing_rounds_are_none()
    {
        // SceneClass1 changes from 1 to 6 as well, because a trap with an empty SkillActive would
        // be refused before the lists could be compared.
        var text = StageText.With("<MainDataCatchName>FordHeld</MainDataCatchName>", "<MainDataCatchName></MainDataCatchName>")
            .Replace("<GetItem>W_Sword,C_Charm</GetItem>", "<GetItem></GetItem>")
            .Replace("<SceneClass1>1</SceneClass1>", "<SceneClass1>6</SceneClass1>")
            .Replace("<SkillActive>T_Spikes</SkillActive>", "<SkillActive></SkillActive>");

        var stage = StageText.Parse(text);

        Assert.Equal(new[] { "" }, stage.catchNames);
        Assert.Equal(new[] { "" }, stage.getItems);
        Assert.Empty(stage.scenes[0].ActiveRound1);
        Assert.Equal(new[] { "" }, stage.scenes[0].SkillName1);
    }

    [Fact]
    public void Firing_rounds_keep_their_order()
    {
        // The rounds aren't sorted: 3, 1, 5 stays as written, so code using this list can't assume
        // rising numbers.
        var stage = StageText.Parse(StageText.With("<ActiveRound></ActiveRound>", "<ActiveRound>3,1,5</ActiveRound>"));

        Assert.Equal(new[] { 3, 1, 5 }, stage.scenes[0].ActiveRound1);
    }

    /// <summary>
    /// A lenient field: a missing element shows the rows, and so does a word such as yes. They are
    /// hidden by 0, an empty element, false, no and F; the row with No shows that a capital letter
    /// makes no difference there.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("yes", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("false", false)]
    [InlineData("no", false)]
    [InlineData("F", false)]
    [InlineData("No", false)]
    public void BillingTeamEXPShow_hides_the_rows_only_when_false(string? text, bool shown)
    {
        // A null row leaves the element out altogether, which has the opposite result of an
        // element that is present but empty.
        var element = text == null ? "" : $"<BillingTeamEXPShow>{text}</BillingTeamEXPShow>";
        var stage = StageText.Parse(StageText.With("<Money>300</Money>", "<Money>300</Money>" + element));

        Assert.Equal(shown, stage.showExp);
    }

    [Fact]
    public void MaxLevel_caps_when_present()
    {
        // The cap is optional, but an empty MaxLevel element is an error: absent means no cap,
        // while present means an integer is needed.
        var stage = StageText.Parse(StageText.With("<Money>300</Money>", "<Money>300</Money><MaxLevel>7</MaxLevel>"));

        Assert.Equal(7, stage.maxLevel);
    }

    /// <summary>
    /// An empty Random element and a missing one count the same. The word anything is no valid cell
    /// list, so a parse that succeeds proves that RandomPlace was skipped.
    /// </summary>
    [Theory]
    [InlineData("<Random></Random>")]
    [InlineData("")]
    public void Without_Random_entries_no_one_joins_and_RandomPlace_is_not_read(string random)
    {
        var stage = StageText.Parse(StageText.With("<Random>Volunteer;500;2</Random>\n    <RandomPlace>9;8,10;8</RandomPlace>",
            random + "<RandomPlace>anything</RandomPlace>"));

        Assert.Empty(stage.joiners);
        Assert.Empty(stage.joinerCells);
    }

    /// <summary>
    /// The cells stay in the order written, (12, 15) before (9, 8), and aren't sorted. The first
    /// Place has no z and gets 0, the second gives its own z of 1.
    /// </summary>
    [Fact]
    public void Conditions_keep_their_units_and_cells_in_document_order()
    {
        var stage = StageText.Parse(StageText.With("<RoleName>Hero</RoleName>",
            "<RoleName>Hero</RoleName><RoleName>Wolf</RoleName><Place><x>12</x><y>15</y></Place><Place><x>9</x><y>8</y><z>1</z></Place>"));

        var lose = stage.loses[0];
        Assert.Equal(new[] { "Hero", "Wolf" }, lose.RoleName1);
        Assert.Equal(new[] { new Vector3(12, 15, 0), new Vector3(9, 8, 1) }, lose.WinPlace1);
    }

    /// <summary>
    /// Names must be unique within a side, and the valid text already starts with a Wolf_A. The
    /// inserted record has Flag 2 in round 2 and removes that unit, so the one arriving in round 3
    /// may be called Wolf_A. Without the removal the same name is refused as a duplicate.
    /// </summary>
    [Fact]
    public void A_round_unit_may_take_the_name_of_one_an_earlier_event_removes()
    {
        var removal = "<Role>\n      <Active><prefab>Wolf</prefab><Flag>2</Flag><Round>2</Round><Specialbool>0</Specialbool></Active>\n" +
            "      " + StageText.Property("Wolf_A") + "\n" + StageText.Slots() + "\n    </Role>\n    ";
        var text = StageText.With("<RoleIN>\n    <Role>", "<RoleIN>\n    " + removal + "<Role>").Replace("<name>Wolf_B</name>", "<name>Wolf_A</name>");

        var stage = StageText.Parse(text);

        // The removing record is kept in roundUnits beside the arriving one, hence 2.
        Assert.Equal(2, stage.roundUnits.Count);
    }

    /// <summary>
    /// ReadVector3 forgives what the stage parser refuses: a missing, empty or unreadable
    /// coordinate becomes 0, while the parser reports a text such as eleven as no number. The z
    /// left out here becomes 0 by the same rule.
    /// </summary>
    [Theory]
    [InlineData("<x>9</x>", 9f)]
    [InlineData("", 0f)]
    [InlineData("<x>nine</x>", 0f)]
    [InlineData("<x></x>", 0f)]
    public void ReadVector3_gives_0_for_absent_or_unreadable_coordinates(string x, float expected)
    {
        var node = Muro.LineXmlDocument.Parse($"<Active>{x}<y>12.5</y></Active>").DocumentElement!;

        Assert.Equal(new Vector3(expected, 12.5f, 0), MapControl.ReadVector3(node));
    }

    /// <summary>
    /// Each row damages the valid text and says which line and element must be named. A wrong value
    /// is reported on its own element, a missing child on its parent: without BattleFront that is
    /// Body. The offset serves rows whose Role tag has no unique text of its own; it is found one
    /// line after CreatMap (+1) or one line before its Active element (-1). A missing x counts as
    /// 0, so that row expects (0, 14) to be off the board instead of a missing element.
    /// </summary>
    public static TheoryData<string, string, string, int, string, string> BrokenFiles() => new()
    {
        // old text, replacement, marker of the faulty line (+ offset), element, problem
        { "<BattleFront>0</BattleFront>", "<BattleFront>0</BattleFront>\n  <Wni>1</Wni>", "<Wni>", 0, "Body/Wni", "不認得的元素 <Wni>" },
        { "<BattleFront>0</BattleFront>\n", "", "<Body>", 0, "Body", "缺少 <BattleFront>" },
        { "<BattleFront>0</BattleFront>", "<BattleFront>zero</BattleFront>", "<BattleFront>", 0, "Body/BattleFront", "「zero」不是整數" },
        { "<BattleFront>0</BattleFront>", "<BattleFront>1</BattleFront>", "<Body>", 0, "Body", "BattleFrontRole" },
        { "<BattleMusic>1,2</BattleMusic>", "<BattleMusic>3</BattleMusic>", "<BattleMusic>", 0, "Body/BattleMusic", "兩個以逗號分開的整數" },
        { "<BattleMusic>1,2</BattleMusic>", "<BattleMusic>1,x</BattleMusic>", "<BattleMusic>", 0, "Body/BattleMusic", "「x」不是整數" },
        { "<BattleMusic>1,2</BattleMusic>", "<BattleMusic>1,2</BattleMusic><BattleMusic>1,2</BattleMusic>", "<BattleMusic>", 0, "Body/BattleMusic", "只能有一個" },
        { "<BaseExp>50</BaseExp>", "<BaseExp>fifty</BaseExp>", "<BaseExp>", 0, "Body/MapEnd/BaseExp", "「fifty」不是整數" },
        { "<Money>300</Money>", "<Money>300</Money><MaxLevel></MaxLevel>", "<Money>", 0, "Body/MapEnd/MaxLevel", "「」不是整數" },
        { "<Money>300</Money>", "", "<MapEnd>", 0, "Body/MapEnd", "缺少 <Money>" },
        { "W_Sword,C_Charm", "W_Sword,W_Nope", "<GetItem>", 0, "Body/MapEnd/GetItem", "找不到物品「W_Nope」" },
        { "Volunteer;500;2", "Volunteer;500", "<Random>", 0, "Body/MapEnd/Random", "「Volunteer;500」" },
        { "Volunteer;500;2", "Stranger;500;2", "<Random>", 0, "Body/MapEnd/Random", "沒有「Stranger」" },
        { "Volunteer;500;2", "Volunteer;half;2", "<Random>", 0, "Body/MapEnd/Random", "「half」不是整數" },
        { "9;8,10;8", "9;8,20;8", "<RandomPlace>", 0, "Body/MapEnd/RandomPlace", "(20, 8) 不在棋盤上" },
        { "<Active><prefab></prefab><space>1</space><x>9</x><y>9</y><z>0</z><Specialbool>0</Specialbool></Active>", "", "<CreatMap>", 1, "Body/CreatMap/Role", "缺少 <Active>" },
        { "<space>1</space>", "<space>5</space>", "<space>", 0, "Body/CreatMap/Role/Active/space", "1 到 4" },
        { "<space>1</space>", "", "<prefab></prefab>", 0, "Body/CreatMap/Role/Active", "缺少 <space>" },
        { "<prefab>Wolf</prefab><x>11</x><y>14</y>", "<prefab>Wolf</prefab><x>11</x><y>17</y>", "<y>17</y>", 0, "Body/CreatMap/Role/Active", "(11, 17) 不在棋盤上" },
        { "<prefab>Wolf</prefab><x>11</x><y>14</y>", "<prefab>Wolf</prefab><y>14</y>", "<prefab>Wolf</prefab><y>14</y>", 0, "Body/CreatMap/Role/Active", "(0, 14) 不在棋盤上" },
        { "<prefab>Wolf</prefab><x>11</x>", "<prefab>Bear</prefab><x>11</x>", "<prefab>Bear</prefab>", 0, "Body/CreatMap/Role/Active/prefab", "找不到單位樣板「Bear」" },
        { "<prefab>Wolf</prefab><x>11</x>", "<prefab>Banner</prefab><x>11</x>", "<prefab>Banner</prefab>", 0, "Body/CreatMap/Role/Active/prefab", "「Banner」不是戰鬥單位" },
        { "<prefab>Wolf</prefab><x>11</x>", "<prefab>Wolf</prefab><x>eleven</x>", "<x>eleven</x>", 0, "Body/CreatMap/Role/Active/x", "「eleven」不是數字" },
        { "<prefab>Wolf</prefab><x>11</x>", "<prefab>Wolf</prefab><Sped>3</Sped><x>11</x>", "<Sped>", 0, "Body/CreatMap/Role/Active/Sped", "不認得的元素 <Sped>" },
        { "<name>Wolf_A</name><level>2</level>", "<name>Wolf_A</name><Luck>3</Luck><level>2</level>", "<Luck>", 0, "Body/CreatMap/Role/Property/Luck", "不認得的元素 <Luck>" },
        { "<name>Wolf_A</name><level>2</level>", "<name>Wolf_A</name><level>two</level>", "<level>two", 0, "Body/CreatMap/Role/Property/level", "「two」不是整數" },
        { "<name>Wolf_A</name><level>2</level>", "<name></name><level>2</level>", "<name></name>", 0, "Body/CreatMap/Role/Property", "缺少單位名稱" },
        { "<ID>P_Calm</ID>", "<ID>P_Nope</ID>", "P_Nope", 0, "Body/CreatMap/Role/PassiveSkill/ID", "找不到被動技能「P_Nope」" },
        { "<PassiveSkill><ID>P_Calm</ID></PassiveSkill>", "", "<Active><prefab>Wolf</prefab><x>11</x>", -1, "Body/CreatMap/Role", "缺少 <PassiveSkill>" },
        { "<CreatMap>\n    <Role>", "<CreatMap>\n    <Rol/>\n    <Role>", "<Rol/>", 0, "Body/CreatMap/Rol", "不認得的元素 <Rol>" },
        { "<name>Wolf_B</name>", "<name>Wolf_A</name>", "<Active><prefab>Wolf</prefab><x>12</x>", -1, "Body/RoleIN/Role", "「Wolf_A」在 Enemy 方重複" },
        { "<Property><name>Wolf_B</name><Health>10</Health></Property>", "", "<Active><prefab>Wolf</prefab><x>12</x>", -1, "Body/RoleIN/Role", "缺少 <Property>" },
        { "<Flag>1</Flag><Round>3</Round>", "<Flag>one</Flag><Round>3</Round>", "<Flag>one", 0, "Body/RoleIN/Role/Active/Flag", "「one」不是整數" },
        { "<prefab>Wolf</prefab><x>12</x>", "<prefab>Bear</prefab><x>12</x>", "<prefab>Bear", 0, "Body/RoleIN/Role/Active/prefab", "找不到單位樣板「Bear」" },
        { "<Specialbool>0</Specialbool></Active>\n      <Property><name>Wolf_A</name><level>", "<Specialbool>1</Specialbool><Specialprefab>Hero</Specialprefab></Active>\n      <Property><name>Wolf_A</name><level>", "<Specialprefab>", 0, "Body/CreatMap/Role/Active/Specialprefab", "不同陣營" },
        { "<Times>3</Times>", "", "<Scene>", 0, "Body/ItemControl/Scene", "缺少 <Times>" },
        { "<prefab>Spikes</prefab>", "<prefab>Pit</prefab>", "<prefab>Pit", 0, "Body/ItemControl/Scene/prefab", "找不到場景物件樣板「Pit」" },
        { "<x>10</x><y>11</y>", "<x>10</x><y>7</y>", "<Scene>", 0, "Body/ItemControl/Scene", "(10, 7) 不在棋盤上" },
        { "<ActiveRound></ActiveRound>", "<ActiveRound>1,x</ActiveRound>", "<ActiveRound>1,x", 0, "Body/ItemControl/Scene/ActiveRound", "「x」不是整數" },
        { "<SkillActive>T_Spikes</SkillActive>", "<SkillActive>T_Nope</SkillActive>", "<SkillActive>", 0, "Body/ItemControl/Scene/SkillActive", "找不到技能「T_Nope」" },
        { "<SceneClass1>1</SceneClass1>", "<SceneClass1>5</SceneClass1>", "<SkillActive>", 0, "Body/ItemControl/Scene/SkillActive", "拾取物的物品「T_Spikes」" },
        { "<name>Spikes_1</name>", "<name></name>", "<Scene>", 0, "Body/ItemControl/Scene", "場景物件需要名稱" },
        { "<SkillActive>T_Spikes</SkillActive>", "<SkillActive></SkillActive>", "<SkillActive>", 0, "Body/ItemControl/Scene/SkillActive", "陷阱至少需要一個技能" },
        { "<SkillActive>T_Spikes</SkillActive>", "<SkillActive>,</SkillActive>", "<SkillActive>", 0, "Body/ItemControl/Scene/SkillActive", "陷阱至少需要一個技能" },
        { "<ActiveTargetStatus>2</ActiveTargetStatus>", "<ActiveTargetStatus>6</ActiveTargetStatus>", "<ActiveTargetStatus>", 0, "Body/ItemControl/Scene/ActiveTargetStatus", "只允許 0 到 5" },
        { "<ActiveTargetStatus>2</ActiveTargetStatus>", "<ActiveTargetStatus>-1</ActiveTargetStatus>", "<ActiveTargetStatus>", 0, "Body/ItemControl/Scene/ActiveTargetStatus", "只允許 0 到 5" },
        { "<name>Stage_001</name>", "<name>Stage_404</name>", "<Dialogue>", 0, "Body/Dialogue/name", "找不到對話「Stage_404」" },
        { "<round>1</round>", "<round>first</round>", "<Dialogue>", 0, "Body/Dialogue/round", "「first」不是整數" },
        { "<ID>WinAll</ID>", "<ID></ID>", "<ID></ID>\n    <MapName>", 0, "Body/Win/ID", "不能是空值" },
        { "<MapName>Camp_000</MapName>", "<MapName>Camp_404</MapName>", "<MapName>", 0, "Body/Win/MapName", "找不到場景「Camp_404」" },
        { "<MapName>Camp_000</MapName>", "", "<Win>", 0, "Body/Win", "缺少 <MapName>" },
        { "<Flag>1</Flag>\n    <Round>0</Round>", "<Flag>9</Flag>\n    <Round>0</Round>", "<Flag>9", 0, "Body/Win/Flag", "1 到 6" },
        { "<ID>LoseHero</ID>", "<ID>LoseHero</ID><MapName>Camp_000</MapName>", "<ID>LoseHero", 0, "Body/Lose/MapName", "不認得的元素 <MapName>" },
        { "<RoleName>Hero</RoleName>", "<RoleName>Heron</RoleName>", "<RoleName>", 0, "Body/Lose/RoleName", "「Heron」" },
        { "<RoleName>Hero</RoleName>", "<RoleName>Hero</RoleName><Place><x>4</x><y>4</y></Place>", "<Place>", 0, "Body/Lose/Place", "(4, 4) 不在棋盤上" },
        { "<count>2</count>", "<count>7</count>", "<Weather>", 0, "Body/Weather/count", "0 到 4" },
        { "<dayandnight>1</dayandnight>", "", "<Weather>", 0, "Body/Weather", "缺少 <dayandnight>" },
        { "<ActviePrefab>Spikes_1</ActviePrefab><Specialbool>", "<ActviePrefab>Spike_1</ActviePrefab><Specialbool>", "Spike_1", 0, "Body/SceneTouchRoleChange/Role/Active/ActviePrefab", "「Spike_1」的場景物件" },
        { "<Item><ActviePrefab>Spikes_1</ActviePrefab>", "<Item><ActviePrefab>Lever_1</ActviePrefab>", "Lever_1", 0, "Body/SceneTouchGetItem/Item/ActviePrefab", "「Lever_1」的場景物件" },
        { "<data>C_Charm</data>", "<data>C_Nope</data>", "C_Nope", 0, "Body/SceneTouchGetItem/Item/data", "找不到物品「C_Nope」" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_names_its_line_and_element(string old, string replacement, string marker, int offset, string element, string problem)
    {
        var text = StageText.With(old, replacement);

        var e = Assert.Throws<StageFileException>(() => StageText.Parse(text));

        Assert.Equal(StageText.File, e.file);
        Assert.Equal(element, e.element);
        // The marker is looked up in the damaged text, since a replacement can add or remove
        // lines; deleting BattleFront with its line break moves what follows up by one.
        Assert.Equal(StageText.LineOf(text, marker) + offset, e.line);
        // The problem is matched in part, while element path and line are compared exactly, so the
        // wording around the expected fragment may change without breaking a row.
        Assert.Contains(problem, e.problem);
        Assert.StartsWith($"戰場檔 {StageText.File} 第 {e.line} 行 <{element}>：", e.Message);
    }

    /// <summary>
    /// Spikes is a trap template and Crate a pick-up template. With flag 4 the record decides:
    /// Spikes with kind 5 is a pick-up and needs an item, Crate with kind 1 is a trap and needs a
    /// skill. With flag 1 the template decides: Crate stays a pick-up, so T_Spikes is looked up as
    /// an item and not found, and Spikes stays a trap that needs a skill in spite of kind 5.
    /// </summary>
    [Theory]
    [InlineData(4, "Spikes", 5, "", "拾取物需要物品編號")]
    [InlineData(4, "Crate", 1, "", "陷阱至少需要一個技能")]
    [InlineData(1, "Crate", 1, "T_Spikes", "拾取物的物品「T_Spikes」")]
    [InlineData(1, "Spikes", 5, "", "陷阱至少需要一個技能")]
    public void A_field_object_is_checked_by_the_kind_it_will_have(int flag, string template, int recordKind, string skills, string problem)
    {
        // A flag-4 object takes the record's kind; a flag-1 object keeps its template's.
        var text = StageText.With("<Flag>4</Flag><Round>1</Round><x>10</x>", $"<Flag>{flag}</Flag><Round>1</Round><x>10</x>")
            .Replace("<SceneClass1>1</SceneClass1><prefab>Spikes</prefab>", $"<SceneClass1>{recordKind}</SceneClass1><prefab>{template}</prefab>")
            .Replace("<SkillActive>T_Spikes</SkillActive>", $"<SkillActive>{skills}</SkillActive>");

        var e = Assert.Throws<StageFileException>(() => StageText.Parse(text));

        // The element is the same in the four rows; the problem text tells which kind's rule was
        // applied.
        Assert.Equal("Body/ItemControl/Scene/SkillActive", e.element);
        Assert.Contains(problem, e.problem);
    }

    /// <summary>
    /// The accepted counterparts: a flag-1 Crate is a pick-up, and C_Charm is a known item. A
    /// flag-1 Lever needs no skill although its record says kind 1, the trap kind. A flag-4 Spikes
    /// takes kind 6 and with it loses the trap's need for a skill.
    /// </summary>
    [Theory]
    [InlineData(1, "Crate", 5, "C_Charm")]
    [InlineData(1, "Lever", 1, "")]
    [InlineData(4, "Spikes", 6, "")]
    public void Field_objects_that_need_nothing_more_read(int flag, string template, int recordKind, string skills)
    {
        var text = StageText.With("<Flag>4</Flag><Round>1</Round><x>10</x>", $"<Flag>{flag}</Flag><Round>1</Round><x>10</x>")
            .Replace("<SceneClass1>1</SceneClass1><prefab>Spikes</prefab>", $"<SceneClass1>{recordKind}</SceneClass1><prefab>{template}</prefab>")
            .Replace("<SkillActive>T_Spikes</SkillActive>", $"<SkillActive>{skills}</SkillActive>");

        Assert.Equal(template, StageText.Parse(text).scenes[0].Prefabname);
    }

    /// <summary>
    /// Wolfpack brings a unit named Wolf_A, which a starting unit on the same side already holds.
    /// The Random entry itself is well formed, so the clash is reported at the starting Role and
    /// not at Random.
    /// </summary>
    [Fact]
    public void A_random_joiner_whose_name_a_stage_unit_holds_is_an_error()
    {
        // The role has to be added before parsing, since the parser looks the joiner up in this
        // content.
        var content = new FakeStageContent();
        content.AddRole("Wolfpack", "<Wolfpack><Active><prefab>Wolf</prefab><Quality>Veteran</Quality></Active><Property><name>Wolf_A</name></Property></Wolfpack>");
        var text = StageText.With("Volunteer;500;2", "Wolfpack;500;2");

        var e = Assert.Throws<StageFileException>(() => StageText.Parse(text, content));

        Assert.Equal("Body/CreatMap/Role", e.element);
        Assert.Contains("「Wolf_A」在 Enemy 方重複", e.problem);
    }

    [Theory]
    [InlineData("<Body><BattleFront>0</Body>", "XML 格式錯誤")]
    [InlineData("<Stage><BattleFront>0</BattleFront></Stage>", "根元素必須是 <Body>")]
    public void Text_that_is_no_stage_document_is_an_error(string text, string problem)
    {
        var e = Assert.Throws<StageFileException>(() => StageText.Parse(text));

        Assert.Equal(1, e.line);
        Assert.Contains(problem, e.problem);
    }
}
