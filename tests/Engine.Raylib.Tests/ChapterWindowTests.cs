/*
 * Drives the desktop program with sent mouse events and checks scene and battle state as it goes.
 * One test plays from boot through the first dialogue and the first player phase. A second walks
 * from boot to camp once per language, shooting a picture at each stage and gathering characters
 * without a glyph; a third tests that glyph check with no window. Each stage waits on a condition
 * before the next click, because widgets are looked up in the scene then loaded. Battle moves come
 * from ChapterPlayer's static Choose, ScreenOf and CellOf, while the pointer is moved here.
 */
using System.Text;
using Desktop;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The chapter's opening in the real window, as a person plays it: the mouse through the login, the
/// menu, every page of the first dialogue and the first player phase of the ford; and one
/// screenshot of each kind of scene (boot, menu, dialogue, battle HUD, result, camp) in each of
/// the four languages, every frame shot checked for characters its face cannot draw.
/// </summary>
[Collection("Window")]
public sealed class ChapterWindowTests : DesktopWindowTest
{
    private const string Skip = "Camera_Dialogue/SkipPanel/Skip";

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts at normal speed
    /// whatever value an earlier one left in this static property.
    /// </summary>
    public ChapterWindowTests() => Time.timeScale = 1;

    /// <summary>
    /// Looked up on each use, so it follows scene changes; reading members through it needs a
    /// loaded battle.
    /// </summary>
    private static MapControl Map => ComponentFinder<MapControl>.current!;
    private static RoundCountrol Turns => ComponentFinder<RoundCountrol>.current!;

    /// <summary>
    /// The path starts at the root of the map's hierarchy, so this works in a battle only, and a
    /// wrong path ends in a null reference.
    /// </summary>
    private static RectTransform Field(string path) => Map.transform.root.Find(path)!.GetComponent<RectTransform>()!;

    private static string? OpenDialogue() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>()?.name;

    /// <summary>
    /// The scene's name alone is not enough: a switch still under way counts as not arrived.
    /// </summary>
    private static bool Arrived(string scene) => !SceneSwitcher.going && Scenes.activeScene.name == scene;

    /// <summary>
    /// Reads the battle's turn state first, so call it only once a battle scene has been reached.
    /// </summary>
    private static bool PlayerMayAct() =>
        Turns.ActiveTurn == RoundTurn.PlayerTurn && Turns.nowActive == 1 && !Turns.stopallState && OpenDialogue() == null;

    // A person's click: the pointer over the widget, the button held a few frames, then let go.
    private static void Click(DrivenWindow driven, RectTransform target)
    {
        driven.PointAt(target);
        driven.Send("mousedown", "1");
        driven.Frames(4);
        driven.Send("mouseup", "1");
    }

    /// <summary>
    /// Screen y counts up from the bottom and window y down from the top, hence the subtraction. In
    /// a window 720 high, (100.7, 200) becomes "100" and "520"; the casts drop fractions.
    /// </summary>
    private static (string x, string y) Pixel(DrivenWindow driven, Vector2 screen) =>
        (((int)screen.x).ToString(), ((int)(driven.window.height - screen.y)).ToString());

    /// <summary>
    /// "{window}" is passed on literally, as the string is not interpolated.
    /// </summary>
    private static void MoveTo(DrivenWindow driven, Vector2 screen)
    {
        var (x, y) = Pixel(driven, screen);
        driven.Send("mousemove", "--window", "{window}", x, y);
    }

    // The boot to the main menu: a click on "New account", then on "Start".
    private static void BootToMenu(DrivenWindow driven)
    {
        Program.Boot(Program.FirstScene);
        driven.Until(() => SceneObject.Find("UI_Login(Clone)") != null, 600, "no login panel");
        Click(driven, Find("UI_Login(Clone)/Card/Choose/NewAccount"));
        driven.Until(() => SceneObject.Find("UI_Login(Clone)")!.transform.Find("Card/Success")!.sceneObject.activeInHierarchy, 300, "the new account's page did not open");
        Click(driven, Find("UI_Login(Clone)/Card/Success/Start"));
        driven.Until(Program.MenuReached, 600, $"the main menu was not reached (in {Scenes.activeScene.name})");
        driven.Frames(2);
    }

    /// <summary>
    /// Needs the main menu on show and returns once Dialogue_001 has been reached. The second click
    /// follows the first with no wait between.
    /// </summary>
    private static void NewGame(DrivenWindow driven)
    {
        Click(driven, Find("Canvas/Panel/Menu/NewGame"));
        Click(driven, Find("Canvas/Panel/Menu/Normal"));
        driven.Until(() => Arrived("Dialogue_001"), 600, "the first dialogue did not open");
    }

    [WindowFact]
    public void The_opening_is_played_with_the_mouse_through_the_first_dialogue_and_the_first_player_phase()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        BootToMenu(driven);
        NewGame(driven);

        // Every page of the opening: a click shows a typing line whole, the next turns the page.
        var pages = new List<string>();
        var middle = Find("Canvas/Panel_Dialogue");
        // A pass spent waiting for a scene switch also counts towards the 120, since continue
        // still runs the increment.
        for (var clicks = 0; !Arrived("Battle_001") && clicks < 120; clicks++)
        {
            if (SceneSwitcher.going) { driven.Frames(5); continue; }
            var line = SceneObject.Find("Panel_Dialogue")?.GetComponentsInChildren<TypeWrite>().FirstOrDefault()?.name;
            // A page can be seen on two passes, once typing and once whole, so its name is stored
            // only the first time.
            if (line != null && !pages.Contains(line)) pages.Add(line);
            Click(driven, middle);
            driven.Frames(8);
        }
        driven.Until(() => Arrived("Battle_001"), 600, "the ford did not open after the last page");
        Assert.True(pages.Count > 10, "pages read: " + string.Join(", ", pages));
        Assert.Equal(pages.Distinct(), pages);

        // The ford's opening dialogue, closed with Skip; then every founder is dragged into reach and let go.
        driven.Until(() => OpenDialogue() == "Stage_001", 600, "the ford's opening dialogue did not open");
        driven.Frames(30);
        Click(driven, Field(Skip));
        driven.Until(PlayerMayAct, 600, "the player's phase did not come");
        // Hit points by enemy name before any blow, for the comparison at the end of the test.
        var hpBefore = Turns.EnemyList.Keys.ToDictionary(n => n, n => SceneObject.Find(n)!.GetComponent<PlayerPoint>()!.GetData().HP1);
        var moved = new List<string>();
        foreach (var name in new[] { "Aldren", "Mirelle", "Tobin", "Oswin" })
        {
            var unit = SceneObject.Find(name)!.GetComponent<PlayerPoint>()!;
            var start = ChapterPlayer.ScreenOf(unit.transform.position);
            MoveTo(driven, start);
            driven.Send("mousedown", "1");
            driven.Frames(4);
            // Choose reads the move cells and range tiles laid for a pressed unit, so the button
            // must already be down here.
            var choice = ChapterPlayer.Choose(unit, "Raider_A");
            Assert.NotNull(choice);
            var end = ChapterPlayer.ScreenOf(new Vector3(choice.drop.x, choice.drop.y, 0));
            if (choice.drop == ChapterPlayer.CellOf(unit.transform) && choice.target != null)
            {
                // In reach from where it stands: let go, then hold the target's tile and let go over the board.
                driven.Send("mouseup", "1");
                var at = ChapterPlayer.ScreenOf(choice.target.transform.position);
                MoveTo(driven, at);
                driven.Send("mousedown", "1");
                driven.Frames(4);
                // Moves a quarter of the way each time; at i = 4 the factor is 1, so the release
                // falls exactly on the start point.
                for (var i = 1; i <= 4; i++) MoveTo(driven, Vector2.Lerp(at, start, i / 4f));
                driven.Send("mouseup", "1");
            }
            else
            {
                // Same stepping towards the chosen cell: from x = 100 to 300 the pointer stops at
                // 150, 200, 250 and 300.
                for (var i = 1; i <= 4; i++) MoveTo(driven, Vector2.Lerp(start, end, i / 4f));
                driven.Send("mouseup", "1");
            }
            // Holds for both branches: a dragged unit stands on the chosen cell, and one that
            // struck from its place has not moved.
            Assert.Equal(choice.drop, ChapterPlayer.CellOf(unit.transform));
            moved.Add(name);
            var tag = unit.sceneObject.tag;
            // Spending the move is not enough, as the next unit can be pressed only when the
            // player may act again. After the last unit that may not come, so a change of turn
            // also ends the wait.
            driven.Until(() => !Turns.CheckRoundCanMove(name, tag) && (PlayerMayAct() || Turns.ActiveTurn != RoundTurn.PlayerTurn), 900, name + "'s action did not end");
        }
        // All four have acted: the side is over, and the raiders took the company's blows.
        driven.Until(() => Turns.ActiveTurn != RoundTurn.PlayerTurn || Turns.MasterRoundCountrol1.roundcount > 1, 900, "the player's side did not end");
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin"], moved);
        // One enemy with fewer hit points than before is enough.
        Assert.Contains(hpBefore, e => SceneObject.Find(e.Key)!.GetComponent<PlayerPoint>()!.GetData().HP1 < e.Value);
    }

    /// <summary>
    /// The first value is the expected language name and part of each picture's name; the second is
    /// the system language set before boot.
    /// </summary>
    [WindowTheory]
    [InlineData("TW", "zh-TW")]
    [InlineData("EN", "en")]
    [InlineData("JP", "ja")]
    [InlineData("CN", "zh-CN")]
    public void Every_kind_of_scene_is_shown_in_the_language_with_every_character_drawn(string language, string system)
    {
        // Must precede the boot, after which the test asserts that the language follows from this
        // setting.
        Application.systemLanguage = system;
        Language.Reset();
        var host = new Host();
        using var driven = new DrivenWindow(host);
        var missing = new List<string>();
        // Adds to one list, prefixed with the scene, instead of failing at once, so a single run
        // reports the gaps of all five scenes.
        void Shoot(string scene)
        {
            using var _ = driven.Shoot($"chapter-{scene}-{language}");
            missing.AddRange(Glyphs.Missing().Select(m => scene + ": " + m));
        }

        Program.Boot(Program.FirstScene);
        // The length is tested first so that current is read only when a GameStarter exists.
        driven.Until(() => ComponentFinder<GameStarter>.Find().Length > 0 && ComponentFinder<GameStarter>.current!.progress > 0f, 600, "the boot did not start");
        Assert.Equal(language, Language.current.ToString());
        Shoot("boot");
        driven.Until(() => SceneObject.Find("UI_Login(Clone)") != null, 600, "no login panel");
        Click(driven, Find("UI_Login(Clone)/Card/Choose/NewAccount"));
        driven.Until(() => SceneObject.Find("UI_Login(Clone)")!.transform.Find("Card/Success")!.sceneObject.activeInHierarchy, 300, "the new account's page did not open");
        Click(driven, Find("UI_Login(Clone)/Card/Success/Start"));
        driven.Until(Program.MenuReached, 600, "the main menu was not reached");
        driven.Frames(10);
        Shoot("menu");

        NewGame(driven);
        driven.Frames(240);
        Shoot("dialogue");
        // Uses Find because Field starts from the battle's map, which this scene does not have.
        Click(driven, Find("SkipPanel/Skip"));

        driven.Until(() => Arrived("Battle_001") && OpenDialogue() == "Stage_001", 900, "the ford's opening dialogue did not open");
        driven.Frames(30);
        Click(driven, Field(Skip));
        driven.Until(PlayerMayAct, 600, "the player's phase did not come");
        // The HUD as the player sees it with a unit pressed: its reach, its range and its panel.
        var aldren = SceneObject.Find("Aldren")!.GetComponent<PlayerPoint>()!;
        MoveTo(driven, ChapterPlayer.ScreenOf(aldren.transform.position));
        driven.Send("mousedown", "1");
        driven.Frames(20);
        Shoot("battle");
        // Released only after the picture, since the button must be held for the pressed state to
        // show.
        driven.Send("mouseup", "1");

        // The names are copied first, so the loop's set stays fixed whatever the attacks do to
        // EnemyList. Blows of 10000 bring on the victory dialogue without playing out the rounds.
        foreach (var name in Turns.EnemyList.Keys.ToList())
        {
            SceneObject.Find(name)!.GetComponent<PlayerPoint>()!.Attack("Aldren", 10000, "Skill", Magie.CreateBaseSkill(10000), false);
            driven.Frames(20);
        }
        driven.Until(() => OpenDialogue() == "Stage_004", 600, "the victory dialogue did not open");
        driven.Frames(30);
        Click(driven, Field(Skip));
        driven.Until(() => Field(MapControl.RESULT_SCREEN).sceneObject.activeSelf, 120, "the result screen did not open");
        driven.Frames(200);
        Shoot("result");

        Click(driven, Field("Camera_Billing/Canvas/Panel_Billing/Button_Next"));
        driven.Until(() => Arrived("Camp_000"), 900, "the camp did not open");
        driven.Frames(60);
        Shoot("camp");

        // Asserted last, so that a missing glyph in an early scene does not stop the later
        // pictures.
        Assert.True(missing.Count == 0, "characters drawn without a glyph:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_glyph_check_names_a_shown_character_its_face_lacks_and_passes_hidden_texts_by()
    {
        _ = new Host();
        Text Shown(string name, string text, FontScript font)
        {
            var label = new SceneObject(name).AddComponent<Text>();
            (label.text, label.font) = (text, font);
            return label;
        }
        Shown("Latin", "Round 한 1", FontScript.Latin);
        Shown("Japanese", "ラウンド <i>1</i>", FontScript.Japanese);
        Shown("Hidden", "한", FontScript.Latin).sceneObject.SetActive(false);

        // Only 한 in the Latin label is reported. Spaces are skipped, the Japanese label's tags are
        // stripped before checking, and the inactive label is never examined.
        Assert.Equal(["Latin: '한' U+D55C (Latin)"], Glyphs.Missing());
    }
}

/// <summary>The characters of the texts now shown that the face drawing them lacks.</summary>
internal static class Glyphs
{
    /// <summary>
    /// Reads the font files once, when the class is first used. A script outside these four has no
    /// entry, and looking it up in Check would throw.
    /// </summary>
    private static readonly Dictionary<FontScript, HashSet<int>> _faces = new[]
        { FontScript.TraditionalChinese, FontScript.SimplifiedChinese, FontScript.Japanese, FontScript.Latin }
        .ToDictionary(s => s, s => OpenTypeCmap.ReadCodepoints(File.ReadAllBytes(RepoPaths.FontFile(s)), FontFace.FileName(s)));

    /// <summary>"object: 'c' U+XXXX (face)" for each character of a shown text that its face has no glyph for.</summary>
    public static List<string> Missing()
    {
        var missing = new List<string>();
        foreach (var text in EngineObject.FindObjectsOfType<Text>())
            if (text.isActiveAndEnabled) Check(text.sceneObject.name, TextMarkup.Strip(text.text, out _), text.font, missing);
        // Unlike Text, these strings are checked without stripping markup, so the characters of a
        // tag would count too.
        foreach (var text in EngineObject.FindObjectsOfType<WorldText>())
            if (text.isActiveAndEnabled) Check(text.sceneObject.name, text.text, text.font, missing);
        return missing;
    }

    /// <summary>
    /// Walks runes rather than chars, so a surrogate pair is looked up as one code point. A
    /// character that occurs twice is listed twice.
    /// </summary>
    private static void Check(string where, string text, FontScript font, List<string> missing)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || _faces[font].Contains(rune.Value)) continue;
            // X4 pads to at least four hex digits and lets longer values through: 0x41 gives
            // U+0041, 0x1F600 gives U+1F600.
            missing.Add($"{where}: '{rune}' U+{rune.Value:X4} ({font})");
        }
    }
}
