/*
 * Loads the Options scene from shipped content and checks how the language and volume buttons
 * change the stored settings, labels, fonts and button colours; the last tests cover a scene
 * switch behind the loading icon and the scene catalogues. The constructor gives each test a new
 * host and a loaded scene, and Click, Labels and Face look up the live objects on every call. The
 * current language is static, so Dispose destroys the scene's objects and resets it before the
 * next test.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services;

/// <summary>The shipped options screen and loading icon, driven headless.</summary>
[Collection("engine")]
public sealed class OptionsScreenTests : IDisposable
{
    private readonly Host _host;

    public OptionsScreenTests()
    {
        _host = ShippedContent.NewHost();
        Scenes.LoadSceneNow("Options");
        _host.Step(0.1f);
    }

    public void Dispose()
    {
        // Views unsubscribe from the static change events when destroyed; gone first, they do not
        // react to the language reset.
        SceneRoots.DestroyAll();
        Language.Reset();
    }

    private static Engine.Text[] Labels() =>
        EngineObject.FindObjectsOfType<LanguageLabelField>().Select(f => f.GetComponent<Engine.Text>()!).ToArray();

    /// <summary>
    /// Calls the click handler directly, without a raycast or an event system, so the button's
    /// place and whatever covers it play no part. A wrong path fails with a null reference.
    /// </summary>
    private static void Click(string path) =>
        SceneObject.Find("Panel_Options")!.transform.Find(path)!.GetComponent<Button>()!
            .OnPointerClick(new PointerEventData(null) { button = PointerEventData.InputButton.Left });

    [Fact]
    public void A_language_button_switches_every_label_at_once_in_that_languages_face()
    {
        Assert.Contains(Labels(), t => t.text == "Sound Effects");
        Click("Body/LanguageJP");
        // Read with no host step after the click: the change must reach all ten labels at once.
        var labels = Labels();
        Assert.Equal(10, labels.Length);
        Assert.All(labels, t => Assert.Equal(FontScript.Japanese, t.font));
        Assert.Contains(labels, t => t.text == "効果音");
        Assert.DoesNotContain(labels, t => t.text == "Sound Effects");
        Assert.Equal(LanguageType.JP, Language.current);
    }

    [Fact]
    public void Each_language_button_names_its_language_in_that_language_whatever_the_current_one()
    {
        foreach (var language in new[] { "TW", "EN", "JP", "CN" })
        {
            Click("Body/Language" + language);
            _host.Step(0.1f);
            // Checked after each switch, because the four names and fonts must stay the same
            // whichever language is current.
            var names = new[] { "TW", "EN", "JP", "CN" }
                .Select(l => SceneObject.Find("Panel_Options")!.transform.Find($"Body/Language{l}/Label")!.GetComponent<Engine.Text>()!)
                .Select(t => (t.text, t.font));
            Assert.Equal([("繁體中文", FontScript.TraditionalChinese), ("English", FontScript.Latin), ("日本語", FontScript.Japanese), ("简体中文", FontScript.SimplifiedChinese)], names);
        }
    }

    [Fact]
    public void Volume_buttons_set_the_stored_volumes()
    {
        Click("Body/MusicOff");
        Click("Body/EffectsHalf");
        Assert.Equal((0f, 0.5f), (Sound.bgmVolume, Sound.sfxVolume));
    }

    private static readonly Color Lit = Color.FromBytes(0xC8, 0x92, 0x3E);

    private static Color Face(string path) => SceneObject.Find("Panel_Options")!.transform.Find(path)!.GetComponent<Image>()!.color;

    [Theory]
    [InlineData("LanguageTW", "LanguageEN|LanguageJP|LanguageCN")]
    [InlineData("LanguageCN", "LanguageTW|LanguageEN|LanguageJP")]
    [InlineData("LanguageJP", "LanguageTW|LanguageEN|LanguageCN")]
    public void The_chosen_language_button_is_lit_and_the_others_are_plain(string chosen, string others)
    {
        // The screen opens in English, which is why English is not among the chosen ones: picking
        // it would move no light.
        Assert.Equal(Lit, Face("Body/LanguageEN"));
        Click("Body/" + chosen);
        _host.Step(0.1f);
        Assert.Equal(Lit, Face("Body/" + chosen));
        Assert.All(others.Split('|'), o => Assert.NotEqual(Lit, Face("Body/" + o)));
    }

    [Theory]
    [InlineData(null, null, "MusicFull", "EffectsFull")]
    [InlineData(0.5f, 0f, "MusicHalf", "EffectsOff")]
    [InlineData(0f, 1f, "MusicOff", "EffectsFull")]
    public void The_current_volumes_are_lit_from_the_first_opening(float? music, float? effects, string musicLit, string effectsLit)
    {
        // The constructor has already opened the screen, so it is torn down and loaded again with
        // the volumes set beforehand. A null leaves the volume as it is, and that row expects both
        // at full.
        SceneRoots.DestroyAll();
        if (music is { } m) Sound.bgmVolume = m;
        if (effects is { } e) Sound.sfxVolume = e;
        Scenes.LoadSceneNow("Options");
        _host.Step(0.1f);

        // Compares lit with expected for all six buttons, so a second lit button in a group fails
        // just as a missing one does.
        foreach (var button in new[] { "MusicOff", "MusicHalf", "MusicFull", "EffectsOff", "EffectsHalf", "EffectsFull" })
            Assert.True((Face("Body/" + button) == Lit) == (button == musicLit || button == effectsLit), $"{button} lit: {Face("Body/" + button) == Lit}");
    }

    [Fact]
    public void A_volume_choice_moves_the_light_and_a_muted_one_greys_its_label()
    {
        Click("Body/MusicOff");
        _host.Step(0.1f);
        Assert.Equal(Lit, Face("Body/MusicOff"));
        Assert.NotEqual(Lit, Face("Body/MusicFull"));
        var label = SceneObject.Find("Panel_Options")!.transform.Find("Body/MusicLabel")!.GetComponent<Engine.Text>()!;
        Assert.NotEqual(Color.white, label.color);
        Click("Body/MusicHalf");
        Click("Body/EffectsOff");
        _host.Step(0.1f);
        Assert.Equal((Lit, Lit), (Face("Body/MusicHalf"), Face("Body/EffectsOff")));
        Assert.NotEqual(Lit, Face("Body/MusicOff"));
        // Only the music volume counts for this label: it is white again at half although the
        // effects are now off.
        Assert.Equal(Color.white, label.color);
    }

    [Fact]
    public void A_scene_change_runs_behind_the_loading_icon_in_the_current_language()
    {
        Language.current = LanguageType.TW;
        Scenes.Register("Elsewhere", _ => new SceneObject("elsewhere"));
        var task = SceneSwitcher.Goto("Elsewhere");
        _host.Step(0.1f);
        // The icon exists after a single step; (Clone) is the suffix that instantiation adds to a
        // prefab's name.
        var icon = SceneObject.Find("Camera_Loading(Clone)")!;
        Assert.Equal("載入中…", icon.GetComponentInChildren<Engine.Text>()!.text);

        Assert.True(_host.RunUntil(() => task.finish, 20));
        Assert.True(icon);
        Assert.True(icon.GetComponent<CanvasGroup>()!.alpha > 0.5f, "the icon has not faded in over the old scene");
        Assert.Null(SceneObject.Find("Panel_Options"));
        // The icon fades out over the new scene before it goes.
        var alphas = new List<float>();
        // The condition doubles as a sampler: each check records the alpha while the icon lives,
        // and the run ends when the switcher is idle.
        Assert.True(_host.RunUntil(() => { if (icon) alphas.Add(icon.GetComponent<CanvasGroup>()!.alpha); return !SceneSwitcher.going; }, 60));
        Assert.True(alphas.Count > 10, $"gone after {alphas.Count} frames");
        // Drops the samples before the first peak: 0.8, 1, 0.6, 0.05 becomes 1, 0.6, 0.05, which
        // must not rise anywhere.
        var fade = alphas.SkipWhile(a => a < alphas.Max()).ToList();
        Assert.Equal(fade.OrderDescending(), fade);
        Assert.True(alphas[^1] < 0.1f, $"last seen at alpha {alphas[^1]}");
        _host.Step(0.1f);
        Assert.False(icon);
        Assert.Equal("Elsewhere", SceneSwitcher.current);
    }

    [Fact]
    public void The_catalogues_hold_chapter_one_in_order_and_the_challenge_missions()
    {
        var names = new List<string>();
        // Follows the next links from the first scene, so a broken link or a wrong order changes
        // the list.
        for (var s = SceneData.Find(SceneSwitcher.MAIN_SCENE, SceneData.MAIN_SCENES, true); s != null; s = s.next) names.Add(s.name);
        Assert.Equal(new[] { "GameStart02", "Dialogue_001", "Battle_001", "Camp_000", "Battle_002", "Battle_002_2", "Dialogue_002" }, names);
        // The watchfire's two chained battles are one series.
        Assert.Equal((2, 2), (SceneData.Find("Battle_002_2", SceneData.MAIN_SCENES, true)!.seriesOrder, SceneData.Find("Battle_002", SceneData.MAIN_SCENES, true)!.seriesTotal));
        Assert.Equal(SceneType.None, SceneData.Find("GameStart02", SceneData.MAIN_SCENES, true)!.type);

        var camp = SceneData.Find(SceneSwitcher.CHALLENGE_SCENE, SceneData.CHALLENGE_SCENES, true)!;
        Assert.Equal(SceneType.Camp, camp.type);
        Assert.Equal(SceneType.Divergence, camp.next!.type);

        foreach (var language in Enum.GetValues<LanguageType>())
        {
            // Set before the titles are read, so each language is checked in turn; a title equal
            // to the scene's name counts as missing.
            Language.current = language;
            foreach (var file in new[] { SceneData.MAIN_SCENES, SceneData.CHALLENGE_SCENES })
                for (var s = SceneData.Find("Camp_000", file, true); s != null; s = s.next)
                    Assert.NotEqual(s.name, s.GetTitle());
        }
    }
}
