/*
 * Checks the dialogue classes against small templates and CSV tables written to a temporary asset
 * folder. The constructor lays down the text table, makes a host and starts collecting log lines
 * in _logs, since several results show only as a logged line; Dispose undoes the subscription and
 * the folder. Time moves only when a test steps the host. Writer and Instantiator build their
 * object inactive, fill its fields and then activate it, so the component starts with its settings
 * in place. Battle builds the scene, controllers and stage dialogue list that the tests of
 * skipping in battle share.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Dialogue;

/// <summary>Dialogue names, template lookup, text boxes, typing, read marks and the skip control, on content of the tests' own.</summary>
[Collection("engine")]
public sealed class DialogueTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate instance; a second lambda with the
    /// same body would not match it.
    /// </summary>
    private readonly LogCallback _onLog;
    /// <summary>
    /// Each object covers one case of text box lookup: a name without digits, a box under an
    /// inactive parent whose index 0012 is in the table, and a box whose index 0099 is not.
    /// </summary>
    private const string Box = """
        <Template format="2">
          <Component type="dialogue_v2"/>
          <Object name="Name_Text"><Component type="Text"/></Object>
          <Object name="Hidden" active="false">
            <Object name="Line_Text0012"><Component type="Text"/><Component type="TypeWrite"/></Object>
          </Object>
          <Object name="Line_Text0099"><Component type="Text"/></Object>
        </Template>
        """;

    private readonly TempAssets _assets;
    private readonly List<(LogType type, string text)> _logs = new();
    /// <summary>
    /// Not readonly, because the restart test replaces the host halfway through to begin a second
    /// run.
    /// </summary>
    private Host _host;

    public DialogueTests()
    {
        Log.sink = null;
        _assets = new TempAssets("en");
        _assets.Write("Dialogue_Text.csv", "Index,TW,EN,JP,CN\n0012,十二,Twelve,十二番,十二号\n");
        _host = new Host();
        _onLog = (text, _, type) => _logs.Add((type, text));
        Log.messageReceived += _onLog;
    }

    public void Dispose()
    {
        Log.messageReceived -= _onLog;
        _assets.Dispose();
    }

    /// <summary>
    /// What follows the digits is cut off, so Talk_003_EN gives Talk_003. Text without a match
    /// gives an empty string, not null and not an exception.
    /// </summary>
    [Theory]
    [InlineData("Stage_12_Win", "Stage_12")]
    [InlineData("Dialogue_001", "Dialogue_001")]
    [InlineData("Talk_003_EN", "Talk_003")]
    [InlineData("no dialogue here", "")]
    public void The_dialogue_name_is_the_first_word_underscore_digits(string text, string name) =>
        Assert.Equal(name, dialogue_v2.GetDialogueName(text));

    /// <summary>
    /// Candidates are tried in the order current language, system language, bare name, TW. In the
    /// first row both languages ask for Talk_003_EN, which is absent, so the bare Talk_003 wins
    /// although the TW template exists too. In the third row EN is absent and the system language
    /// ja leads to Talk_003_JP.
    /// </summary>
    [Theory]
    // current language, system language, templates present, expected template, made at normal log level
    [InlineData(LanguageType.EN, "en", "Talk_003_TW Talk_003", "Talk_003", false)]
    [InlineData(LanguageType.EN, "en", "Talk_003_TW Talk_003_EN Talk_003", "Talk_003_EN", true)]
    [InlineData(LanguageType.EN, "ja", "Talk_003_TW Talk_003_JP Talk_003", "Talk_003_JP", false)]
    [InlineData(LanguageType.CN, "en", "Talk_003_TW", "Talk_003_TW", false)]
    public void Create_takes_the_first_template_of_language_default_bare_and_TW(LanguageType current, string system, string present, string expected, bool normal)
    {
        Engine.Application.systemLanguage = system;
        foreach (var name in present.Split(' ')) _assets.Write($"{name}.prefab.xml", Box);
        Language.current = current;
        var parent = new SceneObject("Panel_Dialogue").transform;

        // The argument is longer than any template name: Create first cuts it to Talk_003 and then
        // looks for templates, and the view gets the cut name too.
        var view = dialogue_v2.Create("Talk_003_Intro", parent);

        Assert.Equal("Talk_003", view.name);
        Assert.Same(parent, view.transform.parent);
        var line = $"從 {expected} 產生對話物件 Talk_003。";
        // Of these rows, only the one that finds the template of the current language logs at the
        // Log level; a fallback logs the same sentence at the Assert level.
        Assert.Contains((normal ? LogType.Log : LogType.Assert, line), _logs);
    }

    [Fact]
    public void Create_without_any_template_is_an_invalid_operation()
    {
        // The failed call must also leave no half-made dialogue behind, which the search on the
        // next line checks.
        Assert.Throws<InvalidOperationException>(() => dialogue_v2.Create("Talk_404", null));
        Assert.Empty(EngineObject.FindObjectsOfType<dialogue_v2>(true));
    }

    [Fact]
    public void Text_boxes_are_the_widgets_named_Text_and_digits_and_follow_the_language()
    {
        _assets.Write("Talk_001.prefab.xml", Box);
        var view = dialogue_v2.Create("Talk_001", null);
        _host.Step(0.1f);

        var named = view.transform.Find("Name_Text")!.GetComponent<Engine.Text>()!;
        var hidden = view.transform.Find("Hidden/Line_Text0012")!;
        var missing = view.transform.Find("Line_Text0099")!.GetComponent<Engine.Text>()!;
        // Name_Text has no digits after Text, so it is not a text box and its content stays
        // untouched.
        Assert.Equal("", named.text);
        // The box is filled although its parent is inactive, and the text goes both to the widget
        // and to the typewriter as its full text.
        Assert.Equal("Twelve", hidden.GetComponent<Engine.Text>()!.text);
        Assert.Equal("Twelve", hidden.GetComponent<TypeWrite>()!.fulltext);
        // An index without a table entry shows the digits themselves, which makes a missing text
        // visible on screen.
        Assert.Equal("0099", missing.text);

        // There is no host step after this change: the boxes must refresh inside the language
        // event itself. The font follows the language even on the box that has no entry.
        Language.current = LanguageType.JP;
        Assert.Equal("十二番", hidden.GetComponent<TypeWrite>()!.fulltext);
        Assert.Equal(FontScript.Japanese, missing.font);
    }

    /// <summary>
    /// Typing begins when the object becomes active, so text and interval have to be set while it
    /// is still inactive.
    /// </summary>
    private TypeWrite Writer(string text, float interval)
    {
        var obj = new SceneObject("Line");
        obj.SetActive(false);
        obj.AddComponent<Engine.Text>();
        var writer = obj.AddComponent<TypeWrite>();
        writer.fulltext = text;
        writer.interval = interval;
        obj.SetActive(true);
        return writer;
    }

    [Fact]
    public void Typing_shows_one_more_character_per_interval_of_real_time_and_ends_after_n_plus_one()
    {
        Time.timeScale = 0f;   // real time, not game time
        var writer = Writer("abc", 0.25f);
        var shown = new List<string> { writer.currenttext };
        // Three characters need three steps of 0.25 s. The loop runs two steps more to show that
        // the text then stays put and that typing has ended.
        for (var i = 0; i < 5; i++)
        {
            _host.Step(0.25f);
            shown.Add(writer.currenttext);
        }
        Assert.Equal(["", "a", "ab", "abc", "abc", "abc"], shown);
        Assert.True(writer.typing is false);
        Assert.Equal("abc", writer.GetComponent<Engine.Text>()!.text);
        // The time scale is static and would otherwise carry over into later code.
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_press_shows_the_whole_text_and_enabling_again_types_it_from_the_start()
    {
        var writer = Writer("abcdef", 0.25f);
        _host.Step(0.25f);
        // One character is showing at this point. The press is noticed during the next step, which
        // jumps to the full text and sets control instead of adding a second character.
        _host.PointerDown(new Vector2(1, 1));
        _host.Step(0.25f);
        Assert.True(writer.control);
        Assert.Equal("abcdef", writer.currenttext);
        Assert.False(writer.typing);

        // Deactivating takes effect without a step: it empties the widget, clears control and logs
        // the full text.
        writer.sceneObject.SetActive(false);
        Assert.Equal("", writer.GetComponent<Engine.Text>()!.text);
        Assert.False(writer.control);
        Assert.Contains((LogType.Log, "全文為 abcdef"), _logs);
        // Released before the object is activated again, so that the second run starts with no
        // press held and types from the first character.
        _host.PointerUp(new Vector2(1, 1));
        writer.sceneObject.SetActive(true);
        _host.Step(0.25f);
        Assert.Equal("a", writer.currenttext);
    }

    [Fact]
    public void Read_marks_are_a_random_number_under_the_read_key_and_only_their_presence_counts()
    {
        Engine.Random.source = new SeededRandom(7);
        Assert.Equal("read_Talk_001", TalkPrefabInstantiator.GetPrefKey("Talk_001"));
        // An empty name has an empty key, so marking it stores nothing that IsMarkedRead would
        // find.
        Assert.Equal("", TalkPrefabInstantiator.GetPrefKey(""));
        TalkPrefabInstantiator.MarkRead("", true);
        Assert.False(TalkPrefabInstantiator.IsMarkedRead(""));

        TalkPrefabInstantiator.MarkRead("Talk_001", true);
        // The stored number itself carries no meaning, so the test checks only its range;
        // IsMarkedRead asks whether the key is present, and marking with false takes the mark
        // away.
        Assert.InRange(Preferences.GetInt("read_Talk_001"), 10, 98);
        Assert.True(TalkPrefabInstantiator.IsMarkedRead("Talk_001"));
        TalkPrefabInstantiator.MarkRead("Talk_001", false);
        Assert.False(TalkPrefabInstantiator.IsMarkedRead("Talk_001"));
    }

    /// <summary>
    /// Activating the object does the work at once: callers look for the dialogue without stepping
    /// the host. Source and markRead must therefore be set before it.
    /// </summary>
    private static TalkPrefabInstantiator Instantiator(string source)
    {
        var obj = new SceneObject("Talk");
        obj.SetActive(false);
        var talk = obj.AddComponent<TalkPrefabInstantiator>();
        talk.source = source;
        talk.markRead = true;
        obj.SetActive(true);
        return talk;
    }

    [Fact]
    public void A_dialogue_marked_read_is_made_once_also_across_restarts()
    {
        _assets.Write("Talk_001.prefab.xml", Box);
        Instantiator("Talk_001");
        Assert.Single(EngineObject.FindObjectsOfType<dialogue_v2>());
        Assert.Contains((LogType.Log, "尚未讀取過對話：Talk_001"), _logs);

        // The new host also drops the dialogue made in the first run, so an empty search below
        // proves that the second instantiator made none.
        _host = new Host();   // a new run; the preferences stay
        Instantiator("Talk_001");
        Assert.Empty(EngineObject.FindObjectsOfType<dialogue_v2>());
        Assert.Contains((LogType.Log, "已經讀取過對話：Talk_001"), _logs);
    }

    /// <summary>A battle scene with its map controller, turn controller, result screens and a skip control holding one dialogue.</summary>
    private (MapControl map, RoundCountrol round, Skip_v2 skip, SceneObject master) Battle(int cat)
    {
        _assets.Write("Scene_Data.csv", "Index,Type,TW,EN,JP,CN\nBattle_001,Battle,,,,\n");
        // Filled by the scene builder when the scene loads, so it may be read only after
        // LoadSceneNow. It keeps hold of the skip object, whose panel is already inactive by then.
        SceneObject? skipObject = null;
        Scenes.Register("Battle_001", _ =>
        {
            var root = new SceneObject("Battle");
            // Both result screens start inactive, so a test can tell which one the skip has
            // opened.
            foreach (var screen in new[] { "Camera_Billing", "Camera_GameOver" })
            {
                var s = new SceneObject(screen);
                s.transform.SetParent(root.transform);
                s.SetActive(false);
            }
            new SceneObject("Map").transform.SetParent(root.transform);
            var panel = new SceneObject("SkipPanel");
            skipObject = new SceneObject("Skip");
            skipObject.transform.SetParent(panel.transform);
            panel.SetActive(false);
        });
        Scenes.LoadSceneNow("Battle_001");
        var map = SceneObject.Find("Map")!.AddComponent<MapControl>();
        var round = new SceneObject("Round").AddComponent<RoundCountrol>();
        var skip = skipObject!.AddComponent<Skip_v2>();
        var master = new SceneObject("Stage_05");
        // Stage_04 is a bystander: it must still be in the list after a skip, which shows that
        // only the entry with the master's name is removed.
        map.DialogueListAll1.Add(new MapControl.DialogueControl { Name = "Stage_04", Cat = 0 });
        map.DialogueListAll1.Add(new MapControl.DialogueControl { Name = "Stage_05", Cat = cat });
        // Input is stopped beforehand so that a test can see the skip give it back.
        round.stopall(true);
        skip.SetMaster(master, true);
        return (map, round, skip, master);
    }

    /// <summary>
    /// The category of the matching list entry selects the screen: 3 opens Camera_Billing and 4
    /// opens Camera_GameOver.
    /// </summary>
    [Theory]
    [InlineData(3, "Camera_Billing")]
    [InlineData(4, "Camera_GameOver")]
    public void Skip_in_battle_on_a_victory_or_defeat_dialogue_opens_its_screen_and_gives_input_back(int cat, string screen)
    {
        var (map, round, skip, master) = Battle(cat);

        skip.Click();
        _host.Step(0.1f);

        Assert.True(map.transform.root.Find(screen)!.sceneObject.activeSelf);
        Assert.Equal(["Stage_04"], map.DialogueListAll1.Select(d => d.Name));
        Assert.False(round.stopallState);
        // A destroyed object converts to false, so this checks that the skip has removed its
        // dialogue.
        Assert.False(master);
        Assert.False(skip.transform.parent!.sceneObject.activeSelf);
        Assert.Contains((LogType.Log, "目前的對話類型為 " + cat), _logs);
    }

    [Theory]
    // an allied self-playing unit still to act resumes allied auto play; one that has acted does not
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Skip_in_battle_on_an_ordinary_dialogue_resumes_allied_auto_play_when_an_ally_must_still_act(bool stillToAct, bool resumed)
    {
        var (_, round, skip, _) = Battle(1);
        var ally = new SceneObject("Kestrel").AddComponent<PlayerPoint>();
        ally.Data.AutoActiveFlag1 = true;
        // Round 1: an entry that has acted has the round as its count.
        round.PlayerList["Kestrel"] = new RoundStatus { roundStatus = stillToAct, roundcount = stillToAct ? 0 : 1 };
        // These two flags start opposite to what a resume leaves behind, so the assertions can
        // tell a resume from a skip that changes nothing.
        round.FriendlyActiveControl1 = false;
        round.FirstOneFriendActive1 = true;

        skip.Click();

        Assert.Equal(resumed, round.FriendAutoActive1);
        Assert.Equal(resumed, round.FriendlyActiveControl1);
        Assert.Equal(!resumed, round.FirstOneFriendActive1);
    }

    [Fact]
    public void Skip_in_battle_with_no_stage_dialogue_of_that_name_is_an_invalid_operation()
    {
        var (map, _, skip, master) = Battle(0);
        // The entry is looked up by the master's name. With no match the skip throws before it
        // changes anything: both entries and the master remain.
        master.name = "Stage_99";

        Assert.Throws<InvalidOperationException>(skip.Click);
        Assert.Equal(2, map.DialogueListAll1.Count);
        Assert.True(master);
    }

    [Fact]
    public void Skip_outside_the_catalogue_does_nothing()
    {
        // The table has a header but no rows, so the loaded scene has no catalogue entry and the
        // click must leave the dialogue alone.
        _assets.Write("Scene_Data.csv", "Index,Type,TW,EN,JP,CN\n");
        Scenes.Register("Elsewhere", _ => new SceneObject("Skip"));
        Scenes.LoadSceneNow("Elsewhere");
        var skip = SceneObject.Find("Skip")!.AddComponent<Skip_v2>();
        var master = new SceneObject("Talk_001");
        skip.SetMaster(master, false);

        skip.Click();
        // Gives a delayed destruction the chance to show before the master is checked.
        _host.Step(0.1f);

        Assert.True(master);
    }
}
