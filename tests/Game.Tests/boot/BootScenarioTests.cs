using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>
/// The shipped game from its first scene to the main menu, headless: the offline account client,
/// the bundles shipped beside the game, the login panel played by taps.
/// </summary>
[Collection("engine")]
public sealed class BootScenarioTests : IDisposable
{
    private readonly BootRig _rig;

    public BootScenarioTests() => _rig = new BootRig(network: false, preferences: null);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Offline_on_a_fresh_folder_the_boot_shows_the_login_panel_and_one_new_account_reaches_the_main_menu()
    {
        _rig.Launch();
        _rig.Step(3);
        Assert.Equal(SceneSwitcher.INIT_SCENE, Scenes.activeScene.name);
        var starter = ComponentFinder<GameStarter>.current!;
        var bar = starter.progressBar!;
        var shown = new List<float>();
        _rig.host.pipeline.Add(FrameSlot.LateUpdate, "record the bar", () => { if (bar) shown.Add(bar.fillAmount); });

        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();

        Assert.True(AccountClient.IsValidId(AccountManager.id));
        Assert.Equal([MainMenuID.NewGame], BootRig.ShownMenus());
        Assert.Single(ComponentFinder<AccountManager>.Find());
        Assert.Single(ComponentFinder<SaveDataCS>.Find());
        Assert.NotNull(SceneObject.Find(MainControl.ObtainObject));
        Assert.Empty(BootRig.Messages());
        // The bar only rises, waits at the login short of the end, and is full when the menu has loaded.
        Assert.Equal(shown.Order(), shown);
        Assert.Contains(shown, p => p is > 0.9f and < 1f);
        Assert.Equal(1f, shown[^1]);
    }
}
