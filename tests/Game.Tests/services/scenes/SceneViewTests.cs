/*
 * Checks the small scene widgets: titles, goto buttons, labels and the options setter. Each test
 * builds its few objects in code over a two-row scene catalogue, with Start as the loaded scene.
 * Make supplies a text widget along with the component under test, and the assertions read what
 * that widget shows. Language changes are expected to reach the widgets at once, while a first
 * display is given a host step.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.SceneSwitching;

/// <summary>Scene titles, goto buttons and the options setter over small fixtures.</summary>
[Collection("engine")]
public sealed class SceneViewTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly Host _host;

    public SceneViewTests()
    {
        Log.sink = null;
        // Sound settings are static. The options test never touches the music and still expects
        // BGM to read 1, so it depends on this reset.
        Sound.Reset();
        // Written before Start is loaded, so the catalogue is there when a title looks up the
        // current scene.
        _assets.Write("Scene_Data.csv", "Index,Type,TW,EN\nStart,None,開始,Start screen\nNext_1,Battle,下一戰,Next battle\n");
        _host = new Host();
        foreach (var name in new[] { "Start", "Next_1" }) Scenes.Register(name, _ => { });
        Scenes.LoadSceneNow("Start");
    }

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        _assets.Dispose();
    }

    /// <summary>
    /// The text widget is added before the component that uses it, and the parent is set before
    /// either, so the component starts in its final place.
    /// </summary>
    private static T Make<T>(string name, Transform? parent = null) where T : Component
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent);
        o.AddComponent<Engine.Text>();
        return o.AddComponent<T>();
    }

    [Fact]
    public void A_title_field_shows_the_current_scene_and_follows_the_language_only_with_an_entry()
    {
        var title = Make<SceneTitleField>("Title");
        _host.Step(0.1f);
        var text = title.GetComponent<Engine.Text>()!;
        Assert.Equal("Start screen", text.text);
        // No step follows: the title redraws its text and its font inside the language event.
        Language.current = LanguageType.TW;
        Assert.Equal("開始", text.text);
        Assert.Equal(FontScript.TraditionalChinese, text.font);

        // Null empties the text and drops the entry. The word put in by hand next then survives a
        // language change, which proves that the title no longer writes.
        title.UpdateView(null);
        Assert.Equal("", text.text);
        text.text = "kept";
        Language.current = LanguageType.EN;
        Assert.Equal("kept", text.text);
    }

    [Fact]
    public void A_goto_button_shows_its_scene_and_goes_at_once_or_behind_its_confirmation_key()
    {
        var button = Make<SceneGotoButton>("Mission");
        var title = Make<SceneTitleField>("Title", button.transform);
        // Setup has to fill the title even though it is inactive.
        title.sceneObject.SetActive(false);
        var click = new PointerEventData(null);

        button.OnPointerClick(click);                            // no scene bound: nothing
        Assert.False(SceneSwitcher.going);

        button.Setup(SceneData.Find("Next_1", SceneData.MAIN_SCENES, true));
        Assert.Equal("Next battle", title.GetComponent<Engine.Text>()!.text);

        // The two buttons are linked by their equal keys: a click on the goto button then only
        // arms the confirmation, and the click on Confirm starts the change.
        var confirm = new SceneObject("Confirm").AddComponent<DelayButton>();
        confirm.key = "mission";
        button.delayKey = "mission";
        button.OnPointerClick(click);
        Assert.False(SceneSwitcher.going);
        confirm.OnPointerClick(click);
        Assert.True(SceneSwitcher.going);
        button.OnPointerClick(click);                            // ignored while going
        Assert.True(_host.RunUntil(() => !SceneSwitcher.going, 20));
        Assert.Equal("Next_1", SceneSwitcher.current);
    }

    [Fact]
    public void A_label_reads_its_table_and_section_and_needs_a_text_widget()
    {
        // The same id exists twice, directly under EN and inside Start_1, so the result tells
        // which place was read.
        _assets.Write("Info_data.xml", "<?xml version=\"1.0\"?><Body><EN><Hello>hi</Hello><Start_1><Hello>in scene</Hello></Start_1></EN></Body>");
        Scenes.Register("Start_1", _ => { });
        Scenes.LoadSceneNow("Start_1");
        var global = Make<LanguageLabelField>("Global");
        global.id = "Hello";
        var local = Make<LanguageLabelField>("Local");
        local.id = "Hello";
        // Makes the label look in the section named after the current scene, which is why Start_1
        // is loaded first.
        local.scene = true;
        var bare = new SceneObject("Bare").AddComponent<LanguageLabelField>();
        bare.id = "Hello";
        _host.Step(0.1f);

        Assert.Equal("hi", global.GetComponent<Engine.Text>()!.text);
        Assert.Equal("in scene", local.GetComponent<Engine.Text>()!.text);
        // The step above passed with this label present; calling the update directly reports the
        // lack of a text widget as an exception.
        Assert.Throws<InvalidOperationException>(bare.UpdateField);
        EngineObject.DestroyImmediate(bare.sceneObject);
    }

    [Fact]
    public void The_options_setter_parses_languages_and_shows_states_on_the_outermost_animator()
    {
        var controller = new AnimatorController
        {
            parameters = { new("Language", AnimatorParameterType.Int), new("BGM", AnimatorParameterType.Int), new("SFX", AnimatorParameterType.Int) },
            layers = { new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "Idle" } } } },
        };
        var outer = new SceneObject("Screen");
        // Kept inactive until the hierarchy is complete, so that the setter wakes up with its
        // parent's animator already there.
        outer.SetActive(false);
        outer.AddComponent<Animator>().controller = controller;
        var inner = new SceneObject("Panel");
        inner.transform.SetParent(outer.transform);
        inner.AddComponent<Animator>();
        var setter = inner.AddComponent<OptionSetter>();
        outer.SetActive(true);
        _host.Step(0.1f);
        // The panel has an animator of its own, but without a controller; the setter must reach
        // past it to the one on the screen.
        Assert.Same(outer.GetComponent<Animator>(), setter.animator);

        var changes = 0;
        void Count() => changes++;
        Language.onChanged += Count;
        // The event is static, so the counter is detached even when an assertion fails.
        try
        {
            setter.SetLanguage("CN");
            setter.SetLanguage("9999999");                       // the same language by number: no change
            // Language names are case-sensitive. The rejected call must not raise the change
            // event, so the count stays at 1.
            Assert.Throws<ArgumentException>(() => setter.SetLanguage("cn"));
            Assert.Equal(1, changes);
        }
        finally { Language.onChanged -= Count; }
        setter.SetSfxVolume(0f);

        var animator = setter.animator!;
        // The language is passed on as its number, and a volume of 0 shows as SFX 0.
        Assert.Equal((9999999, 1, 0), (animator.GetInteger("Language"), animator.GetInteger("BGM"), animator.GetInteger("SFX")));
    }
}
