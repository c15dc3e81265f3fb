/*
 * Checks that a battle whose set-up fails is refused, with the cause in `setupError` and a message
 * over the scene in place of a playable board. Faulty content comes from a temporary folder that
 * mirrors the shipped assets by links, and `Application.assetsPath` points there while the helper
 * lives. A test arranges one fault, builds the harness, steps once and compares the stored error
 * with the lines the player reads. The asset path and the language are static, so both are put
 * back afterwards.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// The shipped content with some files replaced: the content folder is a tree of links to the
/// shipped files, but for the replaced ones, which are written into it.
/// </summary>
internal sealed class ShippedAssetsWith : IDisposable
{
    /// <summary>
    /// Read before the constructor body moves the asset path: it is both the source of the links
    /// and the path that Dispose restores.
    /// </summary>
    private readonly string _previous = Application.assetsPath;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sorvenhallow-stage-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Paths are relative to the assets folder. A path the shipped content lacks is simply added,
    /// but its folder must exist there, since only folders met while linking are created.
    /// </summary>
    public ShippedAssetsWith(params (string path, string text)[] files)
    {
        // Linking comes before writing: it makes the folders and leaves the replaced names free.
        // Writing through a link would change the shipped file itself.
        Link(_previous, _root, files.Select(f => f.path.Replace('\\', '/')).ToHashSet());
        foreach (var (path, text) in files) File.WriteAllText(Path.Combine(_root, path), text);
        Application.assetsPath = _root;
    }

    public void Dispose()
    {
        Application.assetsPath = _previous;
        // The recursive delete removes a linked folder as a link, without descending into it, so
        // the shipped files stay.
        Directory.Delete(_root, recursive: true);
    }

    // Links every entry of a folder, except the folders holding replaced files, which are rebuilt.
    private static void Link(string from, string to, HashSet<string> replaced, string prefix = "")
    {
        Directory.CreateDirectory(to);
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var name = Path.GetFileName(entry);
            var relative = prefix + name;
            if (replaced.Contains(relative)) continue;
            // For "Stage/Stage_Data_Battle_001.xml" the root entry "Stage" matches "Stage/" and is
            // rebuilt with that prefix; inside it the replaced file is skipped and its neighbours
            // are linked. The slash keeps a folder from matching a longer name that begins the
            // same way.
            if (Directory.Exists(entry) && replaced.Any(r => r.StartsWith(relative + "/", StringComparison.Ordinal)))
                Link(entry, Path.Combine(to, name), replaced, relative + "/");
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(to, name), entry);
            else File.CreateSymbolicLink(Path.Combine(to, name), entry);
        }
    }
}

/// <summary>A battle that cannot be built: the player reads why instead of a half-built board.</summary>
[Collection("engine")]
public sealed class StageRefusalTests
{
    // The lines of the message over the scene.
    private static List<string> MessageTexts() =>
        SceneObject.Find("OverlapMessage(Clone)")?.GetComponentsInChildren<Text>().SelectMany(t => t.text.Split('\n')).ToList() ?? new();

    [Fact]
    public void A_broken_stage_file_leaves_the_board_empty_and_shows_which_line_and_element()
    {
        // The replacement matches the line break and indentation exactly, so a reformatted stage
        // file would come through unchanged and still build.
        var stage = File.ReadAllText(Path.Combine(Application.assetsPath, "Stage/Stage_Data_Battle_001.xml"))
            .Replace("<x>12</x>\n        <y>13</y>", "<x>12</x>\n        <y>17</y>");
        // Declared before the harness so that the battle loads from the replaced tree; disposal
        // runs in reverse, ending the battle before the path goes back.
        using var assets = new ShippedAssetsWith(("Stage/Stage_Data_Battle_001.xml", stage));
        using var errors = new LogCollector(LogType.Error);
        using var battle = new StageHarness("Battle_001", new ScriptedRandom());
        battle.Step();

        // The error names the enclosing Active element, which opens three lines above the y value.
        var line = StageText.LineOf(stage, "<y>17</y>") - 3;
        Assert.Equal($"戰場檔 Stage_Data_Battle_001 第 {line} 行 <Body/CreatMap/Role/Active>：格子 (12, 17) 不在棋盤上。", battle.map.setupError);
        Assert.Contains(errors, e => e.Contains(battle.map.setupError!));
        // One bad cell empties the whole board: units, field objects and the turn list stay empty,
        // not just the faulty entry.
        Assert.Empty(MapUtility.FindRoles(true));
        Assert.Empty(MapUtility.FindTouches());
        Assert.Empty(battle.turns.PlayerList);
        Assert.False(battle.turns.GameActiveControl);
        Assert.Null(battle.map.stage);
        // The player reads the cause and where it lies in their language; the log keeps the detail.
        Assert.Equal(["This battle cannot start: its stage file is broken.", $"Stage_Data_Battle_001, line {line}", "Back to the title screen."], MessageTexts());
    }

    [Fact]
    public void A_missing_stage_file_is_shown_the_same_way()
    {
        using var assets = new ShippedAssetsWith(("Scenes/Battle_009.xml", "<Scene format=\"2\">\n  <Instance template=\"Battle/BattleField\"/>\n</Scene>\n"));
        // The weather entry is added so that the stage file is the one thing missing; a battle
        // without such an entry is refused with a different error.
        using var battle = new StageHarness("Battle_009", new ScriptedRandom(), s => s.live.WeatherdataList.Add(new SaveDataCS.weathermaindata { Mapname = "Battle_009" }));
        battle.Step();

        Assert.Equal("找不到戰場檔：Stage_Data_Battle_009", battle.map.setupError);
        Assert.Equal(["This battle cannot start: its stage file is missing.", "Back to the title screen."], MessageTexts());
    }

    /// <summary>
    /// The stored error names the missing weather entry, while the player gets only the general
    /// cause. The empty `MapOverCatchName` shows that the stage's settlement tags, "FordDefended"
    /// for this battle, were not taken over.
    /// </summary>
    [Fact]
    public void A_battle_without_a_weather_entry_reads_no_stage_file_and_places_nothing()
    {
        using var battle = new StageHarness("Battle_001", new ScriptedRandom(), s => s.live.WeatherdataList.RemoveAll(w => w.Mapname == "Battle_001"));
        battle.Step();

        Assert.Equal("Battle_001 缺天氣設定檔資料！", battle.map.setupError);
        Assert.Equal(["This battle cannot start: something went wrong while the field was being set up.", "Back to the title screen."], MessageTexts());
        Assert.Empty(MapUtility.FindRoles(true));
        Assert.Empty(battle.map.MapOverCatchName);
    }

    [Theory]
    [InlineData(LanguageType.TW, "這場戰鬥無法開始：還沒有選定出戰的隊伍。", "返回標題畫面。")]
    [InlineData(LanguageType.EN, "This battle cannot start: no team has been picked to fight it.", "Back to the title screen.")]
    [InlineData(LanguageType.JP, "この戦闘は始められません。出撃する部隊がまだ決まっていません。", "タイトル画面に戻ります。")]
    [InlineData(LanguageType.CN, "这场战斗无法开始：还没有选定出战的队伍。", "返回标题画面。")]
    public void A_battle_without_a_team_to_send_places_nothing_and_says_why_in_the_players_language(LanguageType language, string cause, string back)
    {
        var previous = Language.current;
        try
        {
            using var errors = new LogCollector(LogType.Error);
            using var battle = new StageHarness("Battle_002", new ScriptedRandom());
            // Set after the harness is built and before the step, so the message has to take its
            // language when it is shown. The stored error reads the same in all four cases.
            Language.current = language;
            battle.Step();

            Assert.Equal("沒有預設隊伍，也沒有出戰的隊伍！", battle.map.setupError);
            Assert.Contains("戰鬥無法建立：沒有預設隊伍，也沒有出戰的隊伍！", errors);
            Assert.Empty(MapUtility.FindRoles(true));
            Assert.Empty(MapUtility.FindTouches());
            Assert.Equal([cause, back], MessageTexts());
        }
        finally
        {
            Language.current = previous;
        }
    }

    [Fact]
    public void Two_team_units_of_one_name_are_refused_at_the_second_team_slot()
    {
        var stage = File.ReadAllText(Path.Combine(Application.assetsPath, "Stage/Stage_Data_Battle_002.xml"));
        using var battle = new StageHarness("Battle_002", new ScriptedRandom(), s =>
        {
            s.Team("Aldren", "Lysa");
            // Only the unit name changes; the party key stays "Lysa", so both members are found
            // and the clash appears when the second is given its slot.
            s.Member("Lysa").RoleData1.Name1 = "Aldren";
        });
        battle.Step();

        // The shipped file is read just to work out line numbers: the second slot's Role element
        // opens three lines above its space value, and the first slot's ten lines before that.
        var line = StageText.LineOf(stage, "<space>2</space>") - 3;
        Assert.Equal($"戰場檔 Stage_Data_Battle_002 第 {line} 行 <Body/CreatMap/Role>：單位名稱「Aldren」在 Player 方重複（第 {line - 10} 行已有）。", battle.map.setupError);
        Assert.Empty(MapUtility.FindRoles(true));
    }
}
