/*
 * Checks what belongs to a run and how it ends. A new Host must end the previous world and reset
 * the static state around it, and Dispose must end the world without a successor. The other tests
 * step or change one world and check game time, tag finds, the main camera and the digest against
 * it. Lifecycled writes its last callbacks to a static list, so a test clears that list just
 * before the action it watches.
 */
using System.Collections;
using Xunit;

namespace Engine.Tests.Core;

public sealed class Lifecycled : Behaviour
{
    public static readonly List<string> calls = new();
    protected override void OnDisable() => calls.Add(name + ".OnDisable");
    protected override void OnDestroy() => calls.Add(name + ".OnDestroy");
}

[Collection("engine")]
public class WorldTests
{
    private static int _hookRuns;
    /// <summary>
    /// Kept in a field so that both AddResetHook calls pass the same delegate, which must then
    /// count as one hook.
    /// </summary>
    private static readonly Action _hook = () => _hookRuns++;

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_new_host_ends_the_old_run_whole_and_runs_the_reset_hooks_once()
    {
        Log.sink = null;
        var old = new Host();
        World.AddResetHook(_hook);
        World.AddResetHook(_hook);
        var kept = new SceneObject("kept");
        // This spares an object from scene loads, but not from the end of the run.
        EngineObject.DontDestroyOnLoad(kept);
        kept.AddComponent<Lifecycled>();
        var routine = Routines.StartGlobal(Forever());
        Scenes.Register("StandIn", _ => { });
        // From here the old run gets a held key, elapsed time, another time scale and its own
        // random source, so that the asserts below can tell a reset from values that never
        // changed.
        old.PressKey(Key.Space);
        old.Run(1f);
        Time.timeScale = 0.5f;
        Random.source = new SeededRandom(3);
        Lifecycled.calls.Clear();
        // The counter is static and is not set back to 0, so only its rise is compared.
        var before = _hookRuns;

        var host = new Host();

        Assert.Equal(1, _hookRuns - before);
        Assert.Equal(new[] { "kept.OnDisable", "kept.OnDestroy" }, Lifecycled.calls);
        Assert.True(routine.isDone);
        Assert.Equal(0, Routines.count);
        Assert.Equal((0, 0.0, 1f), (Time.frameCount, Time.timeAsDouble, Time.timeScale));
        Assert.False(Input.GetKey(Key.Space));
        Assert.Same(host.world.random, Random.source);
        Assert.Null(SceneObject.Find("kept"));
        Assert.False(Scenes.Exists("StandIn"));
        Assert.Same(host, Host.current);
    }

    [Fact]
    public void Disposing_a_host_ends_its_world_and_leaves_no_current_host()
    {
        Log.sink = null;
        var host = new Host();
        new SceneObject("a").AddComponent<Lifecycled>();
        Lifecycled.calls.Clear();
        host.Dispose();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Lifecycled.calls);
        Assert.Null(Host.current);
        Assert.True(host.world.ended);
    }

    [Fact]
    public void Game_time_keeps_its_precision_over_a_long_session()
    {
        var host = new Host();
        // Ten hours in frames of a third of a second: a float total would be seconds off by now.
        const int frames = 108_000;
        for (var i = 0; i < frames; i++) host.Step(1f / 3f);
        // The expected total multiplies the float third that Step receives, widened to double.
        // That gives about 36000.001, so a plain 36000 would fail at six decimals.
        Assert.Equal(frames * (double)(1f / 3f), Time.timeAsDouble, 6);
        Assert.Equal(Time.timeAsDouble, Time.unscaledTimeAsDouble);
    }

    [Fact]
    public void Tag_finds_follow_creation_order_activity_and_tag_changes()
    {
        _ = new Host();
        var a = new SceneObject("a") { tag = "Enemy" };
        var b = new SceneObject("b") { tag = "Enemy" };
        var c = new SceneObject("c");
        // A template carries the tag as well but must not turn up in the finds below.
        SceneObject.CreateTemplate("t").tag = "Enemy";
        Assert.Same(a, SceneObject.FindWithTag("Enemy"));

        a.SetActive(false);
        c.tag = "Enemy";
        Assert.Equal(new[] { b, c }, SceneObject.FindObjectsWithTag("Enemy"));
        b.tag = "Player";
        a.SetActive(true);
        // a comes first again although it was switched on last, so the order is that of creation
        // and not of activation.
        Assert.Equal(new[] { a, c }, SceneObject.FindObjectsWithTag("Enemy"));
        Assert.Same(b, SceneObject.FindWithTag("Player"));
        Assert.Empty(SceneObject.FindObjectsWithTag("Stone"));
    }

    [Fact]
    public void The_main_camera_follows_tags_enabling_and_destruction()
    {
        var host = new Host();
        var first = new SceneObject("first").AddComponent<Camera>();
        var second = new SceneObject("second") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(second, Camera.main);

        // Until now first was enabled but untagged and so no candidate. With both tagged, the
        // camera created earlier wins, although it got its tag later.
        first.tag = "MainCamera";
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        EngineObject.Destroy(second.sceneObject);
        // The destroy lands in this step; with first disabled and second gone, no camera
        // qualifies.
        host.Step(0.1f);
        Assert.Null(Camera.main);
        first.enabled = true;
        Assert.Same(first, Camera.main);
    }

    [Fact]
    public void The_digest_follows_the_state_its_sources_add_and_repeats_for_the_same_state()
    {
        ulong Run(int value)
        {
            // Each run gets a fresh host with the same seed, so only value can make two digests
            // differ.
            var host = new Host(seed: 9);
            host.world.AddDigestSource(d => d.Add(value).Add("board"));
            host.Run(0.5f);
            return host.world.Digest();
        }

        Assert.Equal(Run(1), Run(1));
        Assert.NotEqual(Run(1), Run(2));
        Assert.NotEqual(new StateDigest().Add(1).Add(2).value, new StateDigest().Add(2).Add(1).value);
        // Both sides add the same characters in the same order, so the digest must also depend on
        // where one string ends and the next begins.
        Assert.NotEqual(new StateDigest().Add("ab").Add("c").value, new StateDigest().Add("a").Add("bc").value);
    }
}
