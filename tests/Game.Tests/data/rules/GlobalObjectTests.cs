/*
 * Checks that the "SendMessage" object, once put in DontDestroyHolder, survives a scene load with
 * its components still findable.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Data.Rules;

[Collection("engine")]
public class GlobalObjectTests
{
    [Fact]
    public void The_kept_global_object_carries_the_live_holder_and_the_rules_for_every_scene()
    {
        Log.sink = null;
        _ = new Host();
        var global = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("SendMessage")!);
        // This must come before the load; the Same checks below then prove the components sit on
        // this very instance.
        DontDestroyHolder.Add(global);
        Scenes.Register("Camp", _ => { });
        Scenes.LoadSceneNow("Camp");
        Assert.NotNull(ComponentFinder<SaveDataCS>.current);
        Assert.Same(global, ComponentFinder<SceneManager>.current!.sceneObject);
        Assert.Same(global, ComponentFinder<LevelChange>.current!.sceneObject);
        Assert.NotEmpty(ComponentFinder<SaveDataCS>.current!.RoleLevelList1);
    }
}
