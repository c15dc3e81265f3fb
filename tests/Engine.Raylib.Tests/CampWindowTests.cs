using Desktop;
using Muro;
using Muro.Sorvenhallow.Camp;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The camp in a window on the desktop's run: the mission board with the funds, the party screen
/// with its swap board, the same screens in Traditional Chinese, a mission chosen, and the camp
/// again after the battle it leads to was won.
/// </summary>
[Collection("Window")]
public sealed class CampWindowTests : IDisposable
{
    private const float Frame = 1f / 60;
    private static readonly PointerEventData LeftClick = new(null) { button = PointerEventData.InputButton.Left };

    private readonly TempDataFolder _data = new();

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        Muro.Language.current = LanguageType.EN;
        _data.Dispose();
    }

    private static SceneObject Find(string path) =>
        SceneObject.Find(path.Split('/')[0])!.transform.Find(path[(path.IndexOf('/') + 1)..])!.sceneObject;

    private static readonly Color CardFace = Color.FromBytes(0x1E, 0x2A, 0x40);
    private static readonly Color Pressed = Color.FromBytes(0x33, 0x47, 0x6B);

    private static bool Near(Color a, Color b) => Math.Abs(a.r - b.r) < 0.02f && Math.Abs(a.g - b.g) < 0.02f && Math.Abs(a.b - b.b) < 0.02f;

    private static bool White(Color c) => c is { r: > 0.85f, g: > 0.85f, b: > 0.8f };

    private static bool Light(Color c) => c is { r: > 0.5f, g: > 0.5f };

    private static bool Amber(Color c) => c is { r: > 0.75f, g: > 0.5f, b: < 0.5f };

    private static void Click(string path) => ExecuteEvents.Execute(Find(path), LeftClick, ExecuteEvents.pointerClickHandler);

    [WindowFact]
    public void The_camp_shows_missions_money_and_team_and_a_chosen_mission_leads_on_and_back()
    {
        Log.sink = null;
        Preferences.UseMemory();
        Application.systemLanguage = "en";
        var host = new Host();
        Program.Boot(SceneSwitcher.MAIN_SCENE);
        var live = SaveDataCS.Require();
        live.MainData1 = new PlayerMainData { Money1 = 12480, BalanceSetting1 = "BalanceSetting_Normal" };
        var rules = ComponentFinder<SceneManager>.current!;
        foreach (var key in new[] { "Aldren", "Mirelle", "Tobin", "Oswin" }) rules.JoinPart(key);
        var team = new SaveDataCS.TeamData { TeamID1 = 1, ActiveOrStandBy1 = true };
        for (var i = 0; i < 3; i++) team.RoleName1.Add(new SaveDataCS.TeamRoleData { Space = i + 1, RoleName1 = live.MainData1.RoleDataList1[i].prefabname });
        live.MainData1.TeamList1.Add(team);

        var headless = Platform.current;
        using var window = new RaylibWindow();
        WindowFrame.Attach(window);
        try
        {
            ShowCamp(host, window, live);
        }
        finally { Platform.current = headless; }
    }

    private static void ShowCamp(Host host, RaylibWindow window, SaveDataCS live)
    {
        void Run(int frames, string? shot = null)
        {
            for (var i = 0; i < frames; i++) WindowFrame.Run(window, host, Frame, i == frames - 1 && shot != null ? RepoPaths.Screenshot(shot) : null);
        }

        void Arrive(string scene)
        {
            for (var i = 0; i < 400 && (SceneSwitcher.going || SceneSwitcher.current != scene); i++) Run(1);
            Assert.Equal(scene, SceneSwitcher.current);
        }

        SceneSwitcher.Goto("Camp_000");
        Arrive("Camp_000");
        Run(30, "camp_missions_en");
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_missions_en")))
        {
            // The first mission card's face, its title in white and "Set out" in amber; the funds in white.
            Assert.True(Near(CardFace, shot.At(1000, 460)), $"card face {shot.At(1000, 460)}");
            Assert.True(shot.Count(new Rect(828, 470, 300, 40), White) > 150, "the mission title is not drawn");
            Assert.True(shot.Count(new Rect(1160, 495, 76, 30), Amber) > 30, "no \"Set out\" on the card");
            Assert.True(shot.Count(new Rect(1020, 672, 60, 30), White) > 40, "the funds are not drawn");
        }

        Click("Camera_Camp/Header/TabParty");
        Run(10, "camp_party_en");
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_party_en")))
            SkillRowChecks.AssertTypeIcons(shot, Find("Camera_Camp/Page_Party").transform);
        Click("Camera_Camp/Page_Party/Team/Slot1");
        Run(10, "camp_party_select_en");
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_party_select_en")))
        {
            // Slot 1 chosen and the waiting members lit as its possible targets; the help line says what comes next.
            Assert.True(Near(Pressed, shot.At(803, 400)), $"slot 1 {shot.At(803, 400)}");
            Assert.True(Near(Pressed, shot.At(940, 232)), $"a waiting member {shot.At(940, 232)}");
            Assert.True(shot.Count(new Rect(816, 80, 420, 40), Light) > 150, "no help line");
        }

        Muro.Language.current = LanguageType.TW;
        Run(10, "camp_party_tw");
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_party_tw")))
            Assert.True(shot.Count(new Rect(816, 80, 420, 40), Light) > 150, "no help line in Chinese");
        Click("Camera_Camp/Header/TabMissions");
        Run(10, "camp_missions_tw");
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_missions_tw")))
            Assert.True(shot.Count(new Rect(828, 470, 200, 40), Light) > 150, "the mission title is not drawn in Chinese");

        // The mission leads to its battle scene, built from its stage file with the camp's team.
        Click("Camera_Camp/Page_Missions/Board/Mission1");
        Arrive("Battle_002");
        // The battle's first player phase saved its continue point and its restart point.
        Assert.Equal(("Battle_002", "Battle_002"), (Save.loadsavedata(1, false).SceneName1, Save.loadsavedata(0, false).SceneName1));
        Run(20, "camp_battle_002_tw");
        Assert.True(SceneObject.FindObjectsWithTag("Player").Length > 0, "the battle placed no team");

        // Won: the settlement leaves its tag and the way back to the camp last opened.
        live.MainData1.Map1.Add("Battle_002");
        SceneSwitcher.Goto(live.MainData1.SceneID1!);
        Arrive("Camp_000");
        Run(30, "camp_back_tw");
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_back_tw")))
        {
            Assert.False(Near(CardFace, shot.At(1000, 460)), "a mission card is still shown");
            Assert.True(shot.Count(new Rect(736, 470, 500, 60), c => c.r > 0.7f && c.g > 0.7f) > 100, "no word that no mission is on offer");
        }
    }
}
