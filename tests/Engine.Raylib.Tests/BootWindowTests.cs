using Desktop;
using Muro;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The player's first start in a window on a fresh data folder, played with real X events: the
/// boot screen with its progress, the login panel, the main menu, and a new game that opens the
/// chapter's first scene; a screenshot at every step.
/// </summary>
[Collection("Window")]
public sealed class BootWindowTests : DesktopWindowTest
{
    private static bool IsAmber(Color c) => c is { r: > 0.7f, g: > 0.5f, b: < 0.5f };

    private static bool IsEmber(Color c) => c is { r: > 0.6f, g: > 0.2f, b: < 0.3f } && c.r > c.g;

    private static bool Until(DrivenWindow driven, Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            driven.Frames(1);
        }
        return condition();
    }

    private static void ClickOn(DrivenWindow driven, RectTransform target)
    {
        driven.PointAt(target);
        driven.Send("click", "1");
    }

    [WindowFact]
    public void A_first_start_goes_from_the_boot_screen_through_the_login_panel_and_the_menu_to_the_first_scene()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Program.Boot(Program.FirstScene);

        // The boot screen: the watchfire's glow, the bar's amber rim and its ember fill.
        Assert.True(Until(driven, () => ComponentFinder<GameStarter>.Find().Length > 0 && ComponentFinder<GameStarter>.current!.progress > 0f),
            $"the boot did not start (in {Scenes.activeScene.name})");
        var bootShot = RepoPaths.Screenshot("boot-progress");
        driven.Frames(1, bootShot);
        var starter = ComponentFinder<GameStarter>.current!;
        var bar = starter.progressBar!.rectTransform.worldRect;
        var frame = Find("GameStarter/Progress").worldRect;
        using (var shot = new Screenshot(bootShot))
        {
            Assert.True(shot.Count(new Rect(frame.x, frame.yMax - 2, frame.width, 1), IsAmber) > frame.width * 0.8f, "no amber rim on the bar");
            var filled = shot.Count(new Rect(bar.x, bar.center.y, bar.width, 1), IsEmber);
            Assert.True(filled > 0 && filled <= bar.width * starter.progressBar.fillAmount + 2, $"{filled} ember pixels for a fill of {starter.progressBar.fillAmount}");
            Assert.True(shot.Count(new Rect(250, 380, 110, 120), IsEmber) > 100, "no watchfire on the boot screen");
        }

        // The login panel over the boot screen, offline; one click makes the account.
        Assert.True(Until(driven, () => SceneObject.Find("UI_Login(Clone)") != null), "no login panel");
        driven.Frames(2, RepoPaths.Screenshot("boot-login"));
        Assert.False(AccountManager.exist);
        ClickOn(driven, Find("UI_Login(Clone)/Card/Choose/NewAccount"));
        Assert.True(Until(driven, () => SceneObject.Find("UI_Login(Clone)")!.transform.Find("Card/Success")!.sceneObject.activeInHierarchy), "the new account's page did not open");
        Assert.True(AccountClient.IsValidId(AccountManager.id));
        ClickOn(driven, Find("UI_Login(Clone)/Card/Success/Start"));

        // The main menu, once the boot screen has faded away over it.
        Assert.True(Until(driven, Program.MenuReached), $"the main menu was not reached (in {Scenes.activeScene.name})");
        var menuShot = RepoPaths.Screenshot("boot-menu");
        driven.Send("mousemove", "--window", "{window}", "5", "5");
        driven.Frames(2, menuShot);
        var newGame = Find("Canvas/Panel/Menu/NewGame");
        using (var shot = new Screenshot(menuShot))
        {
            var face = shot.At((int)newGame.worldRect.x + 30, (int)newGame.worldRect.center.y);
            Assert.True(face.b > face.r && face.b < 0.35f, $"no button face on the menu: {face}");
            Assert.True(shot.Count(new Rect(250, 380, 110, 120), IsEmber) < 20, "the boot screen is still over the menu");
        }

        // New Game, the difficulty, and the chapter's first scene.
        ClickOn(driven, newGame);
        Assert.True(Until(driven, () => Find("Canvas/Panel/Menu/Normal").gameObjectActive()), "no difficulty row");
        driven.Frames(2, RepoPaths.Screenshot("boot-difficulty"));
        ClickOn(driven, Find("Canvas/Panel/Menu/Normal"));
        Assert.True(Until(driven, () => Scenes.activeScene.name == "Dialogue_001" && !SceneSwitcher.going), $"the first scene did not open (in {Scenes.activeScene.name})");
        var sceneShot = RepoPaths.Screenshot("boot-first-scene");
        driven.Frames(30, sceneShot);
        Assert.Equal((MainNewButton.StartMoney, "BalanceSetting_Normal"), (SaveDataCS.Require().MainData1.Money1, SaveDataCS.Require().MainData1.BalanceSetting1));
        using (var shot = new Screenshot(sceneShot))
            Assert.True(shot.InkIn(new Rect(0, 0, 1280, 720), WindowFrame.defaultBackground) > 0.5, "the first scene is not drawn");
    }
}

internal static class RectTransformActive
{
    public static bool gameObjectActive(this RectTransform t) => t.sceneObject.activeInHierarchy;
}
