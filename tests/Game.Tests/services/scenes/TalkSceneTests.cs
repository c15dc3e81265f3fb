/*
 * Plays the talk scenes of chapter 1 with their real content, from scene load to the hand-over to
 * the next scene. The constructor points saves at a temporary folder, clears the static caches and
 * places a live progress holder, which a talk scene needs before it makes a dialogue. Tests then
 * step the host, press the page button or the skip button and read the active page from the scene
 * tree. The last two tests go through the scripts themselves and check that texts, templates and
 * portraits exist.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Dialogue;

/// <summary>The shipped talk scenes of chapter 1, played headless on the host's stepped clock.</summary>
[Collection("engine")]
public sealed class TalkSceneTests : IDisposable
{
    private readonly LogCallback _onLog;
    private const float Frame = 0.05f;

    private readonly Host _host;
    private readonly SaveDataCS _data;
    private readonly List<(LogType type, string text)> _logs = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path as it was before
    /// the constructor replaces it; Dispose puts it back.
    /// </summary>
    private readonly string _previousData = Engine.Application.persistentDataPath;
    /// <summary>
    /// A fresh GUID for each test keeps saves from being shared between tests.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "sorvenhallow-talk-" + Guid.NewGuid().ToString("N"));

    public TalkSceneTests()
    {
        Log.sink = null;
        Engine.Application.persistentDataPath = _temp;
        Engine.Application.systemLanguage = "en";
        Preferences.UseMemory();
        AccountManager.id = "talk-tester";
        // These caches are static; clearing them stops an earlier test's assets, language or
        // catalogue from reaching this one.
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        Language.Reset();
        SceneData.Reset();
        _host = new Host();
        _onLog = (text, _, type) => _logs.Add((type, text));
        Log.messageReceived += _onLog;
        // The scenes a talk scene hands over to are other subsystems' content: empty stand-ins here.
        foreach (var scene in new[] { "Battle_001", SceneSwitcher.MAIN_SCENE }) Scenes.Register(scene, _ => { });
        var global = new SceneObject("SendMessage");
        _data = global.AddComponent<SaveDataCS>();
        // Keeps the holder alive through the scene loads; without it the talk scene would find no
        // progress holder.
        DontDestroyHolder.Add(global);
        // Starting values that differ from what the opening scene sets, false and 0, so that the
        // test can see the scene write them.
        _data.Control = true;
        _data.Count = 1;
    }

    public void Dispose()
    {
        Log.messageReceived -= _onLog;
        SceneRoots.DestroyAll();
        Language.Reset();
        Engine.Application.persistentDataPath = _previousData;
        // The folder may be missing, as not every test has to save something.
        if (Directory.Exists(_temp)) Directory.Delete(_temp, recursive: true);
    }

    private static SceneObject Dialogue(string name) => SceneObject.Find("Panel_Dialogue")!.transform.Find(name)!.sceneObject;

    /// <summary>
    /// Relies on one page being active at a time: Single throws when it finds no typewriter or more
    /// than one.
    /// </summary>
    private static Engine.Text ActiveLine(SceneObject dialogue) =>
        dialogue.GetComponentsInChildren<TypeWrite>().Single().GetComponent<Engine.Text>()!;

    /// <summary>
    /// Calls the handlers directly, down before click, and leaves the host's pointer alone, so a
    /// typing line does not take it for a click on the screen.
    /// </summary>
    private static void Press(Component target)
    {
        var e = new PointerEventData(null) { button = PointerEventData.InputButton.Left };
        ((IPointerDownHandler)target).OnPointerDown(e);
        ((IPointerClickHandler)target).OnPointerClick(e);
    }

    private static void Skip() =>
        SceneObject.Find("SkipPanel")!.transform.Find("Skip")!.GetComponent<Button>()!
            .OnPointerClick(new PointerEventData(null) { button = PointerEventData.InputButton.Left });

    [Fact]
    public void The_opening_dialogue_types_its_pages_and_a_skip_goes_on_to_the_next_scene()
    {
        Scenes.LoadSceneNow("Dialogue_001");
        // One step lets the scene start and make its dialogue, the second brings up the first
        // page.
        _host.Step(Frame);
        _host.Step(Frame);

        var dialogue = Dialogue("Dialogue_001");
        Assert.False(_data.Control);
        Assert.Equal(0, _data.Count);
        Assert.Equal(3, _data.MainData1.SceneClass1);
        // Read back from slot 1, which shows that the scene has saved its progress on entry and
        // not only changed it in memory.
        var saved = Save.loadsavedata(1, false);
        Assert.Equal("Dialogue_001", saved.SceneName1);
        Assert.Equal(3, saved.MainData1.SceneClass1);
        Assert.Contains(_logs, l => l.type == LogType.Log && l.text == "從 Dialogue_001_EN 產生對話物件 Dialogue_001。");

        var first = "Dusk at Brindle Ford. Smoke still rises from the burned mill.";
        var line = ActiveLine(dialogue);
        Assert.Equal("Line_Text00101", line.name);
        // After two frames of 0.05 s the line must still be incomplete; otherwise the wait below
        // would prove nothing about typing.
        Assert.True(line.text.Length < first.Length);
        Assert.True(_host.RunUntil(() => line.text == first, 200, Frame));
        _host.Step(Frame);

        var next = dialogue.GetComponentInChildren<DialogueNext>()!;
        Press(next);
        _host.Step(Frame);
        _host.Step(Frame);
        line = ActiveLine(dialogue);
        Assert.Equal("Line_Text00102", line.name);
        Assert.Equal("Marta", line.transform.parent!.Find("Speaker")!.GetComponent<Engine.Text>()!.text);
        // The speaker's portrait on her side of the frame.
        Assert.Equal("Portrait_Marta", dialogue.transform.Find("Frame/Right")!.GetComponent<Engine.Image>()!.sprite?.name);

        // A click while the line is typing shows it whole and stays on the page.
        var corner = new Vector2(10, 10);
        // Goes through the host's pointer this time, because the typewriter watches the screen and
        // not the page button.
        _host.PointerDown(corner);
        _host.Step(Frame);
        _host.PointerUp(corner);
        _host.Step(Frame);
        _host.Step(Frame);
        Assert.Same(line, ActiveLine(dialogue));
        Assert.Equal("You'll be the Thornlight Company. Eight of you, the letter said. I count four.", line.text);

        // Skipping works from the middle of the dialogue. The change has its own delay and load,
        // hence the wait for both the new scene and an idle switcher, after which the dialogue
        // must be destroyed.
        Skip();
        Assert.True(_host.RunUntil(() => SceneSwitcher.current == "Battle_001" && !SceneSwitcher.going, 200, Frame));
        Assert.False(dialogue);
    }

    private static Sprite? PortraitShown(SceneObject dialogue, string side) =>
        dialogue.transform.Find("Frame/" + side)!.GetComponent<Engine.Image>()!.sprite;

    /// <summary>
    /// The tests compare portraits by reference, so loading the same path twice has to give the
    /// same object.
    /// </summary>
    private static Sprite Portrait(string speaker) => Engine.Resources.Load<Sprite>("UI/Portraits/Portrait_" + speaker)!;

    [Fact]
    public void Each_page_shows_the_last_speaker_of_each_side_in_its_portrait_and_an_empty_side_shows_none()
    {
        Scenes.LoadSceneNow("Dialogue_001");
        _host.Step(Frame);
        _host.Step(Frame);
        var dialogue = Dialogue("Dialogue_001");
        var next = dialogue.GetComponentInChildren<DialogueNext>()!;
        void NextPage()
        {
            // A press during typing could complete the line instead of turning the page, so each
            // page gets 300 frames first.
            _host.Run(15f, Frame);   // long enough to type any line
            Press(next);
            _host.Step(Frame);
            _host.Step(Frame);
        }

        // Narration: nobody has spoken yet.
        Assert.Null(PortraitShown(dialogue, "Left"));
        Assert.Null(PortraitShown(dialogue, "Right"));

        NextPage();   // Marta, on the right
        Assert.Same(Portrait("Marta"), PortraitShown(dialogue, "Right"));
        Assert.Null(PortraitShown(dialogue, "Left"));

        // A side keeps its portrait until someone else speaks on that side, so two speakers can be
        // seen together.
        NextPage();   // Aldren, on the left; Marta stays on the right
        Assert.Same(Portrait("Aldren"), PortraitShown(dialogue, "Left"));
        Assert.Same(Portrait("Marta"), PortraitShown(dialogue, "Right"));

        // The page in between is passed without a check; only the state after the second turn
        // matters.
        NextPage();
        NextPage();   // Oswin takes the left
        Assert.Same(Portrait("Oswin"), PortraitShown(dialogue, "Left"));
        Assert.DoesNotContain(_logs, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_last_talk_scene_cannot_be_skipped_and_its_end_goes_to_the_main_menu()
    {
        Scenes.LoadSceneNow("Dialogue_002");
        _host.Step(Frame);
        Assert.False(SceneObject.Find("SkipPanel")!.transform.Find("Skip")!.sceneObject.activeSelf);

        var dialogue = Dialogue("Dialogue_002");
        var next = dialogue.GetComponentInChildren<DialogueNext>()!;
        var pages = 0;
        // The bound of 40 ends the loop if the menu is never reached; the count below then fails
        // the test.
        while (pages < 40)
        {
            _host.Run(15f, Frame);   // long enough to type any line
            // Looked at after the wait and before the press, since the page button belongs to a
            // dialogue that is over once the menu is open.
            if (SceneSwitcher.current == SceneSwitcher.MAIN_SCENE) break;
            Press(next);
            pages++;
        }
        // Fourteen presses lead from the first page to the main menu, so adding or removing a page
        // in this dialogue changes the number.
        Assert.Equal(14, pages);
    }

    [Fact]
    public void Without_a_live_progress_holder_a_talk_scene_makes_nothing()
    {
        // Destroyed at once and before the load, so the scene finds no holder when it starts; the
        // panel must then stay empty.
        EngineObject.DestroyImmediate(_data.sceneObject);
        Scenes.LoadSceneNow("Dialogue_001");
        _host.Step(Frame);
        Assert.Equal(0, SceneObject.Find("Panel_Dialogue")!.transform.childCount);
    }

    [Theory]
    [InlineData("TW")]
    [InlineData("EN")]
    [InlineData("JP")]
    [InlineData("CN")]
    public void Every_page_of_every_chapter_one_dialogue_has_its_text_and_speaker_in_each_language(string language)
    {
        Language.current = Enum.Parse<LanguageType>(language);
        foreach (var name in new[] { "Dialogue_001", "Dialogue_002" })
        {
            var script = Engine.Resources.Load<DialogueScript>($"Dialogue/{name}_Pages")!;
            foreach (var page in script.pages)
            {
                // GetText hands back the id when the table has no entry, so a result that differs
                // from the id proves that the text exists in this language.
                Assert.NotEqual(page.text, Language.GetText(page.text, dialogue_v2.TEXT_TABLE));
                // Names in the Latin script are their own ids; the others must be found in the table.
                if (page.speaker.Length > 0 && language != "EN") Assert.NotEqual(page.speaker, Language.GetText(page.speaker));
            }
            // Each language needs a template of its own; a fallback to another one would not
            // satisfy this check.
            Assert.NotNull(ResourceLoader.Load<SceneObject>($"{name}_{language}", must: false));
        }
    }

    /// <summary>
    /// Pages without a speaker are narration and are left out. Each remaining gap is listed once
    /// per script as path and speaker.
    /// </summary>
    [Fact]
    public void Every_speaker_of_every_dialogue_has_a_portrait()
    {
        // A speaker without one would leave the other side's last portrait to pass for theirs.
        var missing = Engine.Resources.List("Dialogue", typeof(DialogueScript)).Where(p => p.EndsWith("_Pages", StringComparison.Ordinal))
            .SelectMany(path => Engine.Resources.Load<DialogueScript>(path)!.pages.Select(p => (path, p.speaker)))
            .Where(s => s.speaker.Length > 0 && !Engine.Resources.Exists("UI/Portraits/Portrait_" + s.speaker, typeof(Sprite)))
            .Select(s => $"{s.path}: {s.speaker}")
            .Distinct()
            .ToList();
        // An empty-list check prints the offending entries on failure, which a plain count would
        // not.
        Assert.Empty(missing);
    }
}
