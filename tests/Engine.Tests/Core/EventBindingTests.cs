/*
 * Checks how an event binding runs its stored calls and its listeners, by reading what a ProbeUnit
 * writes to its static log. The log outlives a single test, so the constructor makes a new host
 * first and then empties the log, before a test adds its own objects.
 */
using Engine.Tests.Content;
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public sealed class EventBindingTests
{
    public EventBindingTests()
    {
        Log.sink = null;
        _ = new Host();
        ProbeUnit.Log.Clear();
    }

    [Fact]
    public void Stored_calls_run_before_listeners_and_a_failing_call_does_not_stop_the_rest()
    {
        var u = new SceneObject("U").AddComponent<ProbeUnit>();
        using var errors = new LogCollector(LogType.Exception);
        var e = new EventBinding();
        e.calls.Add(new PersistentCall(u, "Fail"));
        e.calls.Add(new PersistentCall(u, "Say", "hi"));
        e.calls.Add(new PersistentCall(u.sceneObject, "SetActive", "false"));
        e.AddListener(() => ProbeUnit.Log.Add("listener"));

        e.Invoke();

        Assert.Equal(new[] { "U.Say hi", "listener" }, ProbeUnit.Log.Skip(2));
        Assert.False(u.sceneObject.activeSelf);
        Assert.Single(errors);
    }

    [Fact]
    public void A_value_event_passes_its_value_unless_the_call_has_a_fixed_argument()
    {
        var u = new SceneObject("U").AddComponent<ProbeUnit>();
        var e = new EventBinding<int>();
        e.calls.Add(new PersistentCall(u, "Add"));
        e.calls.Add(new PersistentCall(u, "Add", "100"));
        var seen = 0;
        Action<int> listener = v => seen += v;
        e.AddListener(listener);

        e.Invoke(3);
        e.RemoveListener(listener);
        e.Invoke(3);

        // Each invoke adds 3 through the open call and 100 through the fixed one, so two invokes
        // give 206. The listener was removed after the first, so it saw 3 once.
        Assert.Equal((206, 3), (u.count, seen));
    }

    [Fact]
    public void Calls_on_a_destroyed_target_are_skipped_and_clones_get_no_listeners()
    {
        var template = SceneObject.CreateTemplate("T");
        var u = template.AddComponent<ProbeUnit>();
        u.onHit.calls.Add(new PersistentCall(u, "Hit"));
        u.onHit.AddListener(() => ProbeUnit.Log.Add("listener"));

        var clone = EngineObject.Instantiate(u);
        ProbeUnit.Log.Clear();
        clone.onHit.Invoke();
        // The stored call was made with the template's component, yet the clone's name is logged:
        // the copy's call targets the copy.
        Assert.Equal(new[] { "T(Clone).Hit" }, ProbeUnit.Log);

        EngineObject.DestroyImmediate(clone.sceneObject);
        ProbeUnit.Log.Clear();
        // The C# reference outlives the destroyed component, so the binding can still be invoked
        // and has to skip the dead target itself.
        clone.onHit.Invoke();
        Assert.Empty(ProbeUnit.Log);
    }
}
