/*
 * Checks the life of scene objects and their components: when the lifecycle methods run, what
 * destroying and deactivating do, which objects the finds return, how Instantiate copies and
 * places a template, and what a scene load keeps. Probes write labelled entries to the static
 * Calls list, and tests clear it midway to look at one phase alone. NewHost has to run before a
 * test makes objects, and time moves on only through Step, so deferred work such as Start, Destroy
 * and scene loads can be seen before and after it happens.
 */
using System.Collections;
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public class LifecycleTests
{
    public static readonly List<string> Calls = new();

    public class Probe : Behaviour
    {
        public static string nextLabel = "";
        /// <summary>
        /// Read while the component is being constructed, so the label is already right when Awake
        /// runs inside AddComponent. Setting the field afterwards would be too late for an active
        /// object.
        /// </summary>
        public string label = nextLabel;
        protected override void Awake() => Calls.Add($"{label}.Awake");
        protected override void OnEnable() => Calls.Add($"{label}.OnEnable");
        protected override void Start() => Calls.Add($"{label}.Start");
        protected override void Update() => Calls.Add($"{label}.Update");
        protected override void LateUpdate() => Calls.Add($"{label}.LateUpdate");
        protected override void OnDisable() => Calls.Add($"{label}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{label}.OnDestroy");
    }

    private static Host NewHost()
    {
        Log.sink = null;
        // The previous run ends first: its objects' disable and destroy calls are not this test's.
        var host = new Host();
        Calls.Clear();
        return host;
    }

    private static Probe AddProbe(SceneObject o, string label)
    {
        // The value stays in the static field, so a probe added later without this method takes
        // the last label given here.
        Probe.nextLabel = label;
        return o.AddComponent<Probe>();
    }

    [Fact]
    public void Awake_waits_for_first_activation_and_start_precedes_first_update()
    {
        var host = NewHost();
        var template = SceneObject.CreateTemplate("T");
        template.SetActive(false);
        // The label can be set after adding here, because a component on a template gets no Awake;
        // the copy then takes the label over.
        template.AddComponent<Probe>().label = "p";
        var inst = EngineObject.Instantiate(template);
        // The template was inactive, so its copy is too, and neither of them has woken.
        Assert.Empty(Calls);
        Assert.Equal("T(Clone)", inst.name);

        inst.SetActive(true);
        // Activation runs Awake and OnEnable at once, within SetActive, whereas Start waits for
        // the next step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        host.Step(0.1f);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_tests_as_null()
    {
        var host = NewHost();
        var o = new SceneObject("o");
        var p = AddProbe(o, "p");
        host.Step(0.1f);
        Calls.Clear();
        EngineObject.Destroy(o);
        // Destroy only marks the object: until the frame ends it compares as not null and can
        // still be found by name.
        Assert.True(o != null);
        Assert.NotNull(SceneObject.Find("o"));
        host.Step(0.1f);
        Assert.True(o == null);
        // The component dies with its object; its C# reference remains but converts to false.
        Assert.False((bool)p);
        Assert.Null(SceneObject.Find("o"));
        // The marked object still gets its Update and LateUpdate in that frame, and is disabled
        // before it is destroyed.
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, Calls);
    }

    [Fact]
    public void Updates_run_in_creation_order_and_objects_made_during_update_start_next_frame()
    {
        var host = NewHost();
        var a = AddProbe(new SceneObject("a"), "a");
        var b = AddProbe(new SceneObject("b"), "b");
        // Drops the Awake and OnEnable entries written while the probes were added, leaving just
        // what the step does.
        Calls.Clear();
        host.Step(0.1f);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Calls);
        Calls.Clear();
        var late = new SceneObject("late");
        // The spawner is made after both probes, so its Update runs after b's. That is why c wakes
        // after "b.Update" below.
        a.sceneObject.AddComponent<Spawner>().spawn = () => AddProbe(late, "c");
        host.Step(0.1f);
        // The new probe is awake and enabled at once but gets no Update or LateUpdate in this
        // frame, as it has not started yet.
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Awake", "c.OnEnable", "a.LateUpdate", "b.LateUpdate" }, Calls);
        Calls.Clear();
        host.Step(0.1f);
        // In the next frame c starts before anyone updates, and then takes its turn last, as the
        // newest.
        Assert.Equal(new[] { "c.Start", "a.Update", "b.Update", "c.Update" }, Calls.Take(4));
    }

    public class Spawner : Behaviour
    {
        public Action? spawn;
        /// <summary>
        /// Clearing the action after the call makes it run once; otherwise the spawner would add
        /// another probe each frame.
        /// </summary>
        protected override void Update() { spawn?.Invoke(); spawn = null; }
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_routines()
    {
        var host = NewHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        var p = AddProbe(child, "c");
        var ticks = 0;
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        p.StartRoutine(Loop());
        host.Step(0.1f);
        // StartRoutine runs the loop to its first yield straight away, which is the first tick,
        // and the step resumes it for the second.
        Assert.Equal(2, ticks);
        // The child keeps its own active flag but is no longer active in the hierarchy, which is
        // enough to disable its probe and end the routine.
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.Contains("c.OnDisable", Calls);
        host.Step(0.1f);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void Finds_skip_inactive_objects_and_templates_and_follow_creation_order()
    {
        NewHost();
        // Gets the same name, tag and component as the others and is made first, so a find that
        // failed to skip templates would return it first.
        var t = SceneObject.CreateTemplate("x");
        t.AddComponent<Probe>();
        t.tag = "Player";
        var a = new SceneObject("x") { tag = "Player" };
        a.AddComponent<Probe>();
        var hidden = new SceneObject("x") { tag = "Player" };
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var b = new SceneObject("x") { tag = "Player" };
        b.AddComponent<Probe>();

        Assert.Same(a, SceneObject.Find("x"));
        Assert.Equal(new[] { a, b }, SceneObject.FindObjectsWithTag("Player"));
        Assert.Equal(new[] { a, b }, EngineObject.FindObjectsOfType<Probe>().Select(p => p.sceneObject));
        Assert.Equal(new[] { a, hidden, b }, EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Select(p => p.sceneObject));
        // This search leaves nothing out: the template, a, hidden and b make 4.
        Assert.Equal(4, EngineObject.FindObjectsOfTypeAll(typeof(Probe)).Length);
    }

    public interface IMarked { }
    public class BaseProbe : Behaviour { }
    public sealed class DerivedProbe : BaseProbe, IMarked { }

    [Fact]
    public void Type_finds_return_every_instance_of_the_type_subclasses_and_interfaces_included_in_creation_order()
    {
        NewHost();
        var plain = new SceneObject("plain");
        var rect = new SceneObject("rect", typeof(RectTransform));
        var template = SceneObject.CreateTemplate("template");
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var gone = new SceneObject("gone");
        var last = new SceneObject("last", typeof(RectTransform));
        // Immediate destruction takes effect without a step, so "gone" must be missing from the
        // lists below, even those that include inactive objects.
        EngineObject.DestroyImmediate(gone);

        // A RectTransform is found as a Transform, in its place by creation order; the template
        // and the hidden object are left out.
        Assert.Equal(["plain", "rect", "last"], EngineObject.FindObjectsOfType<Transform>().Select(t => t.name));
        Assert.Equal(["plain", "rect", "hidden", "last"], EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.name));
        Assert.Equal(["rect", "last"], EngineObject.FindObjectsOfType<RectTransform>().Select(t => t.name));
        Assert.Same(plain.transform, EngineObject.FindObjectOfType<Transform>());
        Assert.Contains(template.transform, EngineObject.FindObjectsOfTypeAll(typeof(Transform)));

        // Components come in the order they were made, not the order of their objects.
        var derived = last.AddComponent<DerivedProbe>();
        var based = plain.AddComponent<BaseProbe>();
        // The derived probe was made first, though its object "last" is younger than "plain".
        Assert.Equal(new BaseProbe[] { derived, based }, EngineObject.FindObjectsOfType<BaseProbe>());
        Assert.Same(derived, EngineObject.FindObjectOfType<IMarked>());
        Assert.Same(derived, EngineObject.FindObjectOfType<BaseProbe>());
    }

    public class Holder : Behaviour
    {
        public SceneObject? inner;
        public SceneObject? outer;
        public List<int> numbers = new();
        public OrderedDictionary<string, List<int>> table = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<string, int> counts = new();
        public HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void Copies_of_a_template_keep_tables_and_sets_of_their_own()
    {
        NewHost();
        var t = SceneObject.CreateTemplate("T");
        var h = t.AddComponent<Holder>();
        // The table and the name set ignore case, and the copies must do so as well. The list
        // inside the table has to be copied too, not just the table around it.
        h.table.Add("first", [1]);
        h.counts["a"] = 1;
        h.names.Add("Aldren");

        var one = EngineObject.Instantiate(t).GetComponent<Holder>()!;
        var two = EngineObject.Instantiate(t).GetComponent<Holder>()!;
        one.table.Add("second", [2]);
        // "FIRST" reaches the entry stored as "first" because the copy kept the comparer. Its list
        // becomes [1, 3], while the second copy must still hold [1].
        one.table["FIRST"].Add(3);
        one.counts["b"] = 2;
        one.names.Add("Mirelle");

        Assert.Equal(["first"], two.table.Keys);
        Assert.Equal([1], two.table["first"]);
        Assert.Equal(["first"], h.table.Keys);
        Assert.Equal(["a"], two.counts.Keys);
        Assert.Equal(["Aldren"], two.names);
        // Each copy keeps the comparer and the order of its original.
        Assert.Equal(["first", "second"], one.table.Keys);
        Assert.True(two.names.Contains("ALDREN"));
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_copy_and_deep_copies_data()
    {
        NewHost();
        var outside = new SceneObject("outside");
        var t = SceneObject.CreateTemplate("T");
        var child = SceneObject.CreateTemplate("child");
        child.transform.SetParent(t.transform);
        var h = t.AddComponent<Holder>();
        // The two references differ on purpose: inner points into the template's own hierarchy and
        // outer to an object beyond it.
        h.inner = child;
        h.outer = outside;
        h.numbers.Add(7);
        h.table.Add("b", [2]);
        h.table.Add("a", [1]);

        var copy = EngineObject.Instantiate(t).GetComponent<Holder>()!;
        var sibling = EngineObject.Instantiate(t).GetComponent<Holder>()!;
        copy.table.Add("c", [3]);
        copy.table["b"].Add(4);
        Assert.NotSame(child, copy.inner);
        // A reference to something inside the template is redirected to its counterpart in the
        // copy, while one to an outside object stays as it was.
        Assert.Same(copy.transform.Find("child")!.sceneObject, copy.inner);
        Assert.Same(outside, copy.outer);
        Assert.NotSame(h.numbers, copy.numbers);
        Assert.Equal(new[] { 7 }, copy.numbers);
        // A table is the copy's own, in the original's order: what one copy adds stays out of the template and its siblings.
        Assert.Equal(["b", "a", "c"], copy.table.Keys);
        Assert.Equal(["b", "a"], sibling.table.Keys);
        Assert.Equal(["b", "a"], h.table.Keys);
        // The copy's list under "b" got a 4, and the template's still holds just 2, so the values
        // were copied as well as the table.
        Assert.Equal([2], h.table["b"]);
        // The copy is active although the template it came from is not.
        Assert.True(copy.sceneObject.activeInHierarchy);
        Assert.False(child.activeInHierarchy);
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_others_are_destroyed()
    {
        var host = NewHost();
        Scenes.Register("A", _ => new SceneObject("fromA"));
        Scenes.Register("B", _ => new SceneObject("fromB"));
        Scenes.LoadSceneNow("A");
        var kept = new SceneObject("kept");
        var child = new SceneObject("keptChild");
        child.transform.SetParent(kept.transform);
        // Called on a child, yet the root it hangs from must survive the load, as the find of
        // "kept" below shows.
        EngineObject.DontDestroyOnLoad(child);
        var fromA = SceneObject.Find("fromA")!;

        Scenes.LoadScene("B");
        // LoadScene only asks for the change; scene A stays active until the next step.
        // LoadSceneNow above switches at once.
        Assert.Equal("A", Scenes.activeScene.name);
        host.Step(0.1f);
        Assert.Equal("B", Scenes.activeScene.name);
        Assert.True(fromA == null);
        Assert.NotNull(SceneObject.Find("kept"));
        Assert.NotNull(SceneObject.Find("fromB"));
    }

    [Fact]
    public void Async_scene_load_reports_progress_until_done()
    {
        var host = NewHost();
        Scenes.Register("A", _ => { });
        Scenes.Register("B", _ => new SceneObject("fromB"));
        Scenes.LoadSceneNow("A");
        var op = Scenes.LoadSceneAsync("B");
        var seen = new List<float>();
        // Progress is read before each step, so the three values belong to three frames and the
        // load is done after the third step.
        while (!op.isDone) { seen.Add(op.progress); host.Step(0.1f); }
        Assert.Equal(new[] { 0f, 0.5f, 0.9f }, seen);
        Assert.Equal(1f, op.progress);
        Assert.Equal("B", Scenes.activeScene.name);
    }

    [Theory]
    // how the copy is placed; its parent and world x (template local x 1, parent at x 10)
    [InlineData("plain", null, 1f)]
    [InlineData("under parent", "parent", 11f)]
    [InlineData("under parent keeping world", "parent", 1f)]
    [InlineData("at position", null, 5f)]
    [InlineData("at position under parent", "parent", 5f)]
    [InlineData("component under parent", "parent", 11f)]
    public void Instantiate_places_the_copy_under_a_parent_or_at_a_position(string how, string? parentName, float x)
    {
        NewHost();
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var t = SceneObject.CreateTemplate("T");
        t.transform.localPosition = new Vector3(1, 0, 0);
        var probe = AddProbe(t, "p");
        var at = new Vector3(5, 0, 0);
        // The offsets add up to the expected x: under the parent the template's local 1 gives 10 +
        // 1 = 11, keeping the world position leaves 1, and a given position is taken as world
        // space, so 5 stays 5 under the parent too.
        var copy = how switch
        {
            "plain" => EngineObject.Instantiate(t),
            "under parent" => EngineObject.Instantiate(t, parent.transform),
            "under parent keeping world" => EngineObject.Instantiate(t, parent.transform, worldPositionStays: true),
            "at position" => EngineObject.Instantiate(t, at, Quaternion.identity),
            "at position under parent" => EngineObject.Instantiate(t, at, Quaternion.identity, parent.transform),
            "component under parent" => EngineObject.Instantiate(probe, parent.transform).sceneObject,
            _ => throw new ArgumentException(how),
        };
        Assert.Equal("T(Clone)", copy.name);
        Assert.Equal(parentName, copy.transform.parent?.name);
        Assert.Equal(x, copy.transform.position.x, 4);
        // These come from the copy alone, since the template's probe never wakes. Exactly one pair
        // also shows that placing the copy does not disable and enable it again.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        Assert.Same(copy, SceneObject.Find("T(Clone)"));
    }
}
