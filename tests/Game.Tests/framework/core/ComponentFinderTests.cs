/*
 * Checks how ComponentFinder locates live components by class or interface, and how
 * DontDestroyHolder keeps objects through a scene change. Every test gets a new Host from the
 * constructor and fetches it as Host.current when it needs to step frames, since destruction and
 * scene loads take effect there.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Core;

/// <summary>
/// Lets a test search by interface, which finds the same component as a search by its class.
/// </summary>
public interface IMarker { }

public class Single : Behaviour, IMarker { }

[Collection("engine")]
public class ComponentFinderTests
{
    public ComponentFinderTests()
    {
        Log.sink = null;
        _ = new Host();
    }

    [Fact]
    public void Current_keeps_the_first_instance_until_it_is_destroyed()
    {
        var host = Host.current!;
        var a = new SceneObject("a").AddComponent<Single>();
        var b = new SceneObject("b").AddComponent<Single>();
        Assert.Same(a, ComponentFinder<Single>.current);
        // Destroying a leaves b as the only candidate, but the finder must notice that the
        // instance it returned before is dead.
        EngineObject.Destroy(a.sceneObject);
        host.Step(0.1f);
        Assert.Same(b, ComponentFinder<Single>.current);
    }

    [Fact]
    public void Exists_follows_creation_and_destruction_and_says_nothing_when_there_is_none()
    {
        var host = Host.current!;
        // Asking whether something exists is a normal question, so a negative answer must not log
        // a warning.
        using var warnings = new TestSupport.LogCollector(LogType.Warning);
        Assert.False(ComponentFinder<Single>.exists);
        var a = new SceneObject("a").AddComponent<Single>();
        Assert.True(ComponentFinder<Single>.exists);
        EngineObject.Destroy(a.sceneObject);
        host.Step(0.1f);
        Assert.False(ComponentFinder<Single>.exists);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Inactive_objects_are_found_but_templates_are_not()
    {
        // A template's component is loaded but belongs to no live object, so it is left out,
        // whereas an object that is only switched off still counts.
        var t = SceneObject.CreateTemplate("t");
        t.AddComponent<Single>();
        Assert.Empty(ComponentFinder<Single>.Find());
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var s = hidden.AddComponent<Single>();
        Assert.Same(s, ComponentFinder<Single>.current);
        Assert.Equal(new IMarker[] { s }, ComponentFinder<IMarker>.Find());
    }

    [Fact]
    public void Kept_roots_survive_scene_loads_and_are_registered_once()
    {
        var host = Host.current!;
        Scenes.Register("one", _ => { });
        Scenes.Register("two", _ => { });
        Scenes.LoadSceneNow("one");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        var s = child.AddComponent<Single>();
        // The child is added before its root. What is kept is the whole tree, so adding the root
        // afterwards must do no harm.
        DontDestroyHolder.Add(child);
        DontDestroyHolder.Add(root);
        Assert.True(DontDestroyHolder.Contains(child));
        Scenes.LoadScene("two");
        host.Step(0.1f);
        Assert.Same(s, ComponentFinder<Single>.current);
    }

    /// <summary>
    /// The type parameter accepts string at compile time, so the refusal has to come at run time
    /// from Find.
    /// </summary>
    [Fact]
    public void Find_refuses_types_that_are_not_components() =>
        Assert.Equal("System.String 不是組件類！", Assert.Throws<NotSupportedException>(() => ComponentFinder<string>.Find()).Message);
}
