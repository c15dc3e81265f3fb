/*
 * Drives the game's screens and checks what they contain, play and draw. The headless tests boot
 * the program and step a Host by hand, calling button handlers directly, while the window tests
 * take a screenshot of a scene and compare its pixels with the layout of the UI elements. All of
 * them go through Prepare first, which sets static state such as preferences and language before
 * any scene loads. Tests that begin at the menu use Start, which also runs the boot to its end.
 */
using Desktop;
using Muro;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>The main menu and the gallery, driven headless, and the main menu and the old start screen in a window.</summary>
[Collection("Window")]
public sealed class ShowcaseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets a fresh data
    /// folder before its body runs, and Dispose removes it afterwards.
    /// </summary>
    private readonly TempDataFolder _data = new();
    private static readonly PointerEventData LeftClick = new(null) { button = PointerEventData.InputButton.Left };

    // A quiet English run in memory, with the game's component types known to scene files.
    private static Host Prepare()
    {
        Log.sink = null;
        Preferences.UseMemory();
        Application.systemLanguage = "en";
        // Touching a type of the game's assembly makes the runtime load it, so its component types
        // can be found when a scene file names them.
        _ = typeof(GameAssembly).Assembly;
        return new Host();
    }

    private static Host Start()
    {
        var host = Prepare();
        Program.Boot(Program.FirstScene);
        DesktopBoot.ToMenu(host);
        return host;
    }

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Splits the path at its first slash: "Canvas/Panel/Menu/Options" finds the object "Canvas",
    /// then its descendant "Panel/Menu/Options". The path needs at least one slash, and a missing
    /// element fails with a null reference. The handler is called directly with no raycast, so this
    /// does not prove that the pointer could reach the button.
    /// </summary>
    private static void Click(string path) =>
        SceneObject.Find(path.Split('/')[0])!.transform.Find(path[(path.IndexOf('/') + 1)..])!.GetComponent<Button>()!.OnPointerClick(LeftClick);

    /// <summary>
    /// Waits up to 300 steps for the switch to end. The scene name is checked as well, because
    /// going is also false when the click started no switch. The last step lets the new scene run
    /// once before the caller looks at it.
    /// </summary>
    private static void GoBy(Host host, Action click, string scene)
    {
        click();
        Assert.True(host.RunUntil(() => !SceneSwitcher.going, 300), $"still switching to {scene}");
        Assert.Equal(scene, Scenes.activeScene.name);
        host.Step(0.1f);
    }

    [Fact]
    public void Menu_buttons_and_the_back_button_change_screens_and_the_global_objects_outlive_them_once()
    {
        var host = Start();
        var menu = SceneObject.Find("Canvas")!.transform.Find("Panel/Menu")!;
        Assert.True(menu.Find("NewGame")!.sceneObject.activeSelf);
        Assert.False(menu.Find("Continue")!.sceneObject.activeSelf);
        // This reference is kept through both scene changes below, so the button must belong to an
        // object that survives them.
        var back = EngineObject.FindObjectOfType<ReturnButton>()!.button!;
        Assert.False(back.activeSelf);
        // The widget gallery is a developer's page: not on the player's menu.
        Assert.Null(menu.Find("Gallery"));

        // With no gallery button on the menu, the test enters through the debugger's table, keyed
        // by scene name.
        GoBy(host, () => GameDebugger.tests[Program.GalleryScene](), "Gallery");
        Assert.True(back.activeSelf);
        GoBy(host, () => back.GetComponent<Button>()!.OnPointerClick(LeftClick), SceneSwitcher.MAIN_SCENE);
        Assert.False(back.activeSelf);
        Click("Canvas/Panel/Menu/Options");
        Assert.True(SceneObject.Find("OptionsPanel")!.activeInHierarchy);
        Click("OptionsPanel/Close");
        Assert.Null(SceneObject.Find("OptionsPanel"));

        // The main scene has been entered twice by now. A second set of global objects made on the
        // return would break these single counts.
        Assert.Single(ComponentFinder<SaveDataCS>.Find());
        Assert.Single(ComponentFinder<AccountManager>.Find());
        Assert.Equal("SendMessage", ComponentFinder<SaveDataCS>.current!.sceneObject.name);
        Assert.NotEmpty(ComponentFinder<SaveDataCS>.current!.SkillList1);
        // With the global objects already present, the call must report that it created none.
        Assert.False(MainControl.CreateGlobalObjects());
    }

    [Fact]
    public void The_gallery_panel_opens_and_closes_and_the_music_toggle_plays_the_loop()
    {
        var host = Start();
        GoBy(host, () => SceneSwitcher.Goto(Program.GalleryScene), "Gallery");
        var panel = SceneObject.Find("Widgets")!.transform.Find("Information")!;
        var group = panel.GetComponent<CanvasGroup>()!;
        // A closed panel can still be found and is hidden by its CanvasGroup: fully transparent,
        // and letting clicks through to what lies behind it.
        Assert.Equal((0f, false), (group.alpha, group.blocksRaycasts));

        Click("Canvas/Panel/Extras/Info");
        // Stops 0.2 seconds in, while the fade must still be under way, so a panel that jumps
        // straight to open fails. The next 0.3 seconds must finish it.
        host.Run(0.2f, 0.1f);
        Assert.InRange(group.alpha, 0.05f, 0.95f);
        host.Run(0.3f);
        Assert.Equal((1f, true, 1f), (group.alpha, group.blocksRaycasts, panel.localScale.x));
        // The open panel is topmost over the marquee it covers: drawn over it, and taking its clicks.
        var marquee = SceneObject.Find("Widgets")!.transform.Find("Panel/Marquee")!.GetComponent<RectTransform>()!;
        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(null) { position = marquee.worldRect.center }, hits);
        Assert.True(hits[0].sceneObject!.transform.IsChildOf(panel), $"topmost over the marquee: {hits[0].sceneObject!.name}");
        Click("Widgets/Information/Close");
        host.Run(0.3f);
        Assert.Equal((0f, false), (group.alpha, group.blocksRaycasts));
        Assert.True(panel.localScale.x < 1f);

        var music = SceneObject.Find("Sounds")!.transform.Find("Music")!.GetComponent<MusicPlayer>()!;
        SceneObject.Find("Canvas")!.transform.Find("Panel/Extras/Music")!.GetComponent<Toggle>()!.OnPointerClick(LeftClick);
        Assert.Equal("Gallery_Music", music.clip?.name);
        Assert.InRange(music.clip!.length, 5f, 15f);
    }

    [Fact]
    public void The_panels_equipment_rows_sit_between_the_hp_line_and_the_skills_rule()
    {
        // Only Prepare is used, since this test boots straight into the "Panels" scene and needs
        // no menu.
        var host = Prepare();
        Program.Boot("Panels");
        host.Run(0.3f, 0.1f);
        var panel = SceneObject.Find("Canvas")!.transform.Find("PropertyPanel")!;
        Rect Bounds(Transform t) => t.GetComponent<RectTransform>()!.worldRect;

        // World y grows upwards, so descending order lists the rows from top to bottom, whatever
        // order the component search returns.
        var rows = panel.sceneObject.GetComponentsInChildren<ItemField>().Select(f => Bounds(f.transform)).OrderByDescending(r => r.y).ToList();
        Assert.Equal(4, rows.Count);
        var above = new[] { Bounds(panel.Find("HPLabel")!) };
        var below = Bounds(panel.Find("SkillsRule")!);
        // Pairs each element with the one below it: HP line and row 1, rows 1 and 2, and so on to
        // row 4 and the rule, five pairs in all. Edges that just touch pass.
        foreach (var (upper, lower) in above.Concat(rows).Zip(rows.Append(below)))
            Assert.True(upper.yMin >= lower.yMax, $"{upper} overlaps {lower}");
    }

    [Fact]
    public void The_main_menu_plays_the_idle_theme()
    {
        var host = Start();
        host.Run(0.3f, 0.1f);
        // Assert.Single returns the element it found, so a second theme player in the scene would
        // fail here too.
        var music = Assert.Single(EngineObject.FindObjectsOfType<MusicStateTrack>()).GetComponent<MusicPlayer>()!;
        Assert.Equal("Music_Idle", music.clip?.name);
    }

    [WindowFact]
    public void The_main_menu_draws_its_title_over_the_backdrop_and_its_buttons_on_the_card()
    {
        // The window is already closed when this returns, but the scene's objects remain, so the
        // rectangles below can be read from them and used as pixel positions in the image.
        using var shot = Screenshot.OfScene(Prepare(), SceneSwitcher.MAIN_SCENE, "main-menu");

        var button = SceneObject.Find("Canvas")!.transform.Find("Panel/Menu/Quit")!.GetComponent<RectTransform>()!.worldRect;
        // The button's amber edge, then its dark blue face left of the label.
        var edge = shot.At((int)button.x + 2, (int)button.center.y);
        Assert.True(edge is { r: > 0.8f, g: > 0.55f, b: < 0.45f }, $"button edge {edge}");
        var face = shot.At((int)button.x + 30, (int)button.center.y);
        Assert.True(face.b > face.r && face.b < 0.35f, $"button face {face}");
        // The title in its cream colour somewhere along its middle line.
        var title = SceneObject.Find("Canvas")!.transform.Find("Title/Name")!.GetComponent<RectTransform>()!.worldRect;
        // A height of 1 makes Count scan a single row of pixels through the middle of the title.
        var cream = shot.Count(new Rect(title.x, title.center.y, title.width, 1), c => c is { r: > 0.9f, g: > 0.8f, b: > 0.6f });
        Assert.True(cream > 20, $"only {cream} title pixels");
    }

    [WindowFact]
    public void The_old_start_screen_still_draws_its_title_and_its_buttons()
    {
        using var shot = Screenshot.OfScene(Prepare(), "Showcase", "showcase");

        var quit = SceneObject.Find("Canvas")!.transform.Find("Menu/Quit")!.GetComponent<RectTransform>()!.worldRect;
        // Two pixels in from the left edge lies the button's border, compared here as an exact
        // colour, not a range.
        Assert.Equal(Color.FromBytes(0xE0, 0xA8, 0x5A), shot.At((int)quit.x + 2, (int)quit.center.y));
        // A fixed row of 480 pixels at height 565, counted from the bottom of the image, because
        // the title's own rectangle is not looked up here.
        var cream = shot.Count(new Rect(400, 565, 480, 1), c => c is { r: > 0.9f, g: > 0.8f, b: > 0.6f });
        Assert.True(cream > 20, $"only {cream} title pixels");
    }
}
