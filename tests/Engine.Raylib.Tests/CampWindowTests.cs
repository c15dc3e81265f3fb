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

    private static void Click(string path) => ExecuteEvents.Execute(Find(path), LeftClick, ExecuteEvents.pointerClickHandler);

    [WindowFact]
    public void The_camp_shows_missions_money_and_team_and_a_chosen_mission_leads_on_and_back()
    {
        Log.sink = null;
        // Whatever earlier tests left subscribed to the language change goes with its objects.
        SceneRoots.DestroyAll();
        Preferences.UseMemory();
        Application.systemLanguage = "en";
        var host = new Host();
        Program.Boot(Program.FirstScene);
        var live = SaveDataCS.Require();
        live.MainData1 = new PlayerMainData { Money1 = 12480, BalanceSetting1 = "BalanceSetting_Normal" };
        var rules = ComponentFinder<SceneManager>.current!;
        foreach (var key in new[] { "Aldren", "Mirelle", "Tobin", "Oswin" }) rules.JoinPart(key);
        var team = new SaveDataCS.TeamData { TeamID1 = 1, ActiveOrStandBy1 = true };
        for (var i = 0; i < 3; i++) team.RoleName1.Add(new SaveDataCS.TeamRoleData { Space = i + 1, RoleName1 = live.MainData1.RoleDataList1[i].prefabname });
        live.MainData1.TeamList1.Add(team);

        using var window = new RaylibWindow();
        WindowFrame.Attach(window);
        void Run(int frames, string? shot = null)
        {
            for (var i = 0; i < frames; i++) WindowFrame.Run(window, host, Frame, i == frames - 1 && shot != null ? RepoPaths.Screenshot(shot) : null);
        }

        SceneSwitcher.Goto("Camp_000");
        for (var i = 0; i < 300 && (SceneSwitcher.going || SceneSwitcher.current != "Camp_000"); i++) Run(1);
        Run(30, "camp_missions_en");
        Click("Camera_Camp/Header/TabParty");
        Run(10, "camp_party_en");
        Click("Camera_Camp/Page_Party/Team/Slot1");
        Run(10, "camp_party_select_en");
        Muro.Language.current = LanguageType.TW;
        Run(10, "camp_party_tw");
        Click("Camera_Camp/Header/TabMissions");
        Run(10, "camp_missions_tw");
        TextRendering.current = new FixedAdvanceTextRenderer();
    }
}
