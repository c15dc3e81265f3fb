/*
 * Runs the game assembly's start-up hooks against two small registered scenes, then checks their
 * effects in turn: error reporting, scene cache clearing and the developer switch. The scenes are
 * registered before the hooks run, and the switch to the second one drives the last two checks.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests;

/// <summary>What the game's start-up hooks leave in place before the first scene (they run once per process).</summary>
[Collection("engine")]
public sealed class GameStartupTests : IDisposable
{
    public GameStartupTests()
    {
        Log.sink = null;
        ErrorReporter.Reset();
    }

    public void Dispose() => ErrorReporter.Reset();

    [Fact]
    public void Start_up_installs_the_error_hook_the_scene_cache_cleaning_and_the_developer_switch()
    {
        var host = new Host();
        Scenes.Register("Start", _ => { });
        Scenes.Register("Camp_000", _ => UiTree.Canvas(GameDebuggerSwitcher.BoardName));
        Startup.Run(typeof(GameAssembly).Assembly);
        Scenes.LoadSceneNow("Start");

        Assert.Equal(GameErrorReportProvider.SendReport, ErrorReporter.reportHandler);
        Assert.Single(ErrorReporter.reportProviders.OfType<GameErrorReportProvider>());

        var cached = ResourceLib.LoadSceneCache<TextAsset>("Info_data");
        // Emptying the engine's own cache as well means a reload cannot hand back the same
        // instance.
        Engine.Resources.UnloadAll();
        SceneSwitcher.Goto("Camp_000", "");
        Assert.NotSame(cached, ResourceLib.LoadSceneCache<TextAsset>("Info_data"));

        Assert.True(host.RunUntil(() => !SceneSwitcher.going, 100));
        // The scene builder only asks for a named canvas; the switcher component comes from the
        // start-up hooks.
        Assert.NotNull(SceneObject.Find(GameDebuggerSwitcher.BoardName)!.GetComponent<GameDebuggerSwitcher>());
    }
}
