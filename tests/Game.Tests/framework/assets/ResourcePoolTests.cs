/*
 * Checks how ResourcePool lends, cleans and takes back instances of templates, and how
 * PrefabInstantiator makes copies. The constructor starts a new Host and writes two templates,
 * Marker with a component and a child, and Arrow with nothing in it. Tests take instances with
 * Require, give them back with Release and call Step on the host wherever deferred work, such as
 * destruction or a scene change, has to finish before the next check.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Assets;

/// <summary>
/// The Marker template refers to this class by its name in the XML, so a rename here has to be made
/// there too.
/// </summary>
public sealed class PoolProbe : Behaviour { }

/// <summary>
/// Stands in no template, so on an instance it counts as an addition that the pool must remove.
/// </summary>
public sealed class PoolExtra : Behaviour { }

[Collection("engine")]
public sealed class ResourcePoolTests : IDisposable
{
    private readonly Host _host;
    private readonly TempAssets _assets;

    public ResourcePoolTests()
    {
        Log.sink = null;
        _host = new Host();
        _assets = new TempAssets();
        _assets.Write("Marker.prefab.xml", """
            <Template format="2"><Component type="PoolProbe"/><Object name="Dot"/></Template>
            """);
        _assets.Write("Arrow.prefab.xml", "<Template format=\"2\"/>");
    }

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void A_clean_instance_comes_back_in_the_same_frame_one_that_needed_cleaning_in_the_next()
    {
        var parent = new SceneObject("Board").transform;
        // An untouched instance needs no cleaning, so it is free again as soon as it is released,
        // and the next Require returns the same object without a frame in between.
        var clean = ResourcePool.Require("Marker", parent, new Vector3(1, 2, 0));
        Assert.Equal(("Marker", parent, new Vector3(1, 2, 0), true), (clean.name, clean.transform.parent, clean.transform.localPosition, clean.activeInHierarchy));
        Assert.True(ResourcePool.Release(clean));
        Assert.False(clean.activeInHierarchy);
        Assert.Same(clean, ResourcePool.Require("Marker"));

        // An added child and an added component both have to be destroyed, and that is finished
        // only when a frame ends. Until then the instance may not be lent again, so the Require in
        // the same frame gives another one.
        new SceneObject("Added").transform.SetParent(clean.transform);
        clean.AddComponent<PoolExtra>();
        ResourcePool.Release(clean);
        var other = ResourcePool.Require("Marker");
        Assert.NotSame(clean, other);
        _host.Step(0.1f);

        Assert.Same(clean, ResourcePool.Require("Marker"));
        // Cleaning removes just what was added: the template's own child Dot and its PoolProbe
        // have to survive it.
        Assert.Null(clean.transform.Find("Added"));
        Assert.NotNull(clean.transform.Find("Dot"));
        Assert.Null(clean.GetComponent<PoolExtra>());
        Assert.NotNull(clean.GetComponent<PoolProbe>());
    }

    [Fact]
    public void Pool_instances_under_a_given_back_instance_are_released_with_their_callbacks()
    {
        var outer = ResourcePool.Require("Marker");
        // Both arrows hang below the marker but belong to their own pool, so giving back the
        // marker must release them and not clean them away as foreign children.
        var first = ResourcePool.Require("Arrow", outer.transform);
        var second = ResourcePool.Require("Arrow", outer.transform);
        var backs = new List<SceneObject>();
        ResourcePool.AddReleaser(first, backs.Add);
        ResourcePool.AddReleaser(second, backs.Add);
        ResourcePool.AddReleaser(outer, backs.Add);

        Assert.True(ResourcePool.Release(outer));

        // The callbacks run for the outer instance first and then for the nested ones in child
        // order.
        Assert.Equal(new[] { outer, first, second }, backs);
        Assert.False(ResourcePool.IsRequired(first) || ResourcePool.IsRequired(second));
        // Each free instance has moved below a holder object named after its template.
        Assert.Equal("Arrow", first.transform.parent!.name);
        Assert.Equal("Marker", outer.transform.parent!.name);
        // Destruction is deferred, so only after a frame would it show that the arrows had been
        // marked as leftovers.
        _host.Step(0.1f);
        Assert.True(first && second); // released, not destroyed as added children
    }

    [Fact]
    public void An_instance_that_lost_a_template_component_is_destroyed_at_give_back()
    {
        var marker = ResourcePool.Require("Marker");
        // Destroy takes effect with the next frame, so the step is needed before the release can
        // notice the missing component.
        EngineObject.Destroy(marker.GetComponent<PoolProbe>());
        _host.Step(0.1f);

        // Release still answers true, because the instance was on loan; it is then destroyed, as a
        // lost template component is not put back.
        Assert.True(ResourcePool.Release(marker));
        _host.Step(0.1f);

        Assert.False(marker);
        Assert.NotSame(marker, ResourcePool.Require("Marker"));
    }

    [Fact]
    public void Instances_destroyed_while_taken_are_tolerated()
    {
        var outer = ResourcePool.Require("Marker");
        var inner = ResourcePool.Require("Arrow", outer.transform);
        var lone = ResourcePool.Require("Arrow");
        // One instance dies below another taken one and one dies alone, which covers both the
        // release of a parent with a dead nested entry and the direct release of a dead object.
        EngineObject.Destroy(inner);
        EngineObject.Destroy(lone);
        _host.Step(0.1f);

        Assert.False(ResourcePool.Release(lone));
        Assert.True(ResourcePool.Release(outer));
        Assert.Single(ResourcePool.GetFreePools("Marker"));
        Assert.Empty(ResourcePool.GetFreePools("Arrow"));
        Assert.True(ResourcePool.Require("Arrow"));
    }

    [Fact]
    public void Release_refuses_what_is_not_a_taken_instance()
    {
        var marker = ResourcePool.Require("Marker");
        Assert.True(ResourcePool.Release(marker));
        Assert.False(ResourcePool.Release(marker));
        Assert.False(ResourcePool.Release(null));
        Assert.False(ResourcePool.Release(new SceneObject("Plain")));
        // Release answers false for a wrong object, but GiveBack called on an instance that is
        // already free throws.
        var e = Assert.Throws<InvalidOperationException>(() => ResourcePool.GetFreePools("Marker")[0].GiveBack());
        Assert.StartsWith("物件池實例未借出：", e.Message);
    }

    [Fact]
    public void Prepare_tops_up_the_free_instances_and_a_scene_change_clears_them()
    {
        // One arrow is free already, so Prepare with 2 adds one and not two: the number is the
        // wanted total of free instances.
        ResourcePool.Release(ResourcePool.Require("Arrow"));
        ResourcePool.Prepare("Arrow", 2);
        Assert.Equal(2, ResourcePool.GetFreePools("Arrow").Count);

        ResourcePool.Prepare("Arrow", 5);
        Assert.Equal(5, ResourcePool.GetFreePools("Arrow").Count);

        Scenes.Register("Next", _ => { });
        // LoadScene is carried out by the following step, and the free list is empty only after
        // it. The pool must then work again and place its instances below its own root.
        Scenes.LoadScene("Next");
        _host.Step(0.1f);
        Assert.Empty(ResourcePool.GetFreePools("Arrow"));
        var fresh = ResourcePool.Require("Arrow");
        ResourcePool.Release(fresh);
        Assert.Equal("[Resource Pool]", fresh.transform.root.name);
    }

    [Fact]
    public void A_missing_template_is_logged_and_refused()
    {
        Assert.Throws<ArgumentException>(() => ResourcePool.Require("Nothing"));
        // The caller gets an exception and the log gets one error naming the template.
        Assert.Single(_assets.errors, e => e.Contains("Nothing"));
    }

    [Fact]
    public void The_instantiator_copies_on_each_enable_after_its_delay()
    {
        var template = SceneObject.CreateTemplate("Spark");
        var holder = new SceneObject("Holder");
        // The holder is inactive while the fields are set, because enabling is what starts the
        // delay and would otherwise happen inside AddComponent.
        holder.SetActive(false);
        var maker = holder.AddComponent<PrefabInstantiator>();
        maker.prefab = template;
        maker.parent = holder.transform;
        maker.delay = 0.5f;

        holder.SetActive(true);
        // After 0.3 s the delay of 0.5 s is still running; after 0.6 s in all the copy is there.
        _host.Run(0.3f, 0.1f);
        Assert.Equal(0, holder.transform.childCount);
        _host.Run(0.3f, 0.1f);
        Assert.Equal("Spark", holder.transform.GetChild(0).name);

        // Switching the component off and on makes a second copy, and with a delay of zero it
        // exists before any frame has run.
        maker.enabled = false;
        maker.delay = 0f;
        maker.enabled = true;
        Assert.Equal(2, holder.transform.childCount);
    }
}
