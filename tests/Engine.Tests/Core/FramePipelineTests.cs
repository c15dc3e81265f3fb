/*
 * Pins down the order of work inside one engine frame and the rules for adding passes to it.
 * PassRecorder writes its lifecycle calls, input and physics events and routine steps to a static
 * list; the tests step a host by hand and compare that list, or a run counter, with what is
 * expected. NewHost has to come first in a test, because the objects made after it belong to its
 * world and the list is emptied there. Extra passes added to a slot mark where that slot ends or
 * inject work into it.
 */
using System.Collections;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Writes every call it receives, and the pose value it sees, to one shared record.</summary>
public sealed class PassRecorder : Behaviour, IPointerDownHandler, ITriggerEnter2DHandler
{
    public static readonly List<string> calls = new();
    private float _pose;

    /// <summary>The member the animator's clip drives.</summary>
    public float pose
    {
        get => _pose;
        set { _pose = value; calls.Add("animator writes the pose"); }
    }

    protected override void Start()
    {
        calls.Add("Start");
        StartRoutine(Routine());
    }

    protected override void Update() => calls.Add("Update");
    /// <summary>
    /// The pose starts at 0 and the clip's curve never goes below 1, so a value above 0 means the
    /// animator has already written.
    /// </summary>
    protected override void LateUpdate() => calls.Add(_pose > 0 ? "LateUpdate sees this frame's pose" : "LateUpdate sees no pose");
    public void OnPointerDown(PointerEventData e) => calls.Add("pointer down");
    public void OnTriggerEnter2D(Collider2D other) => calls.Add("trigger enter");

    private IEnumerator Routine()
    {
        // Start runs the routine up to here. The wait ends in the next frame's routine pass, not
        // in the one that follows later in the same frame.
        yield return null;
        calls.Add("routine");
        yield return WaitForEndOfFrame.instance;
        calls.Add("end-of-frame routine");
    }
}

[Collection("engine")]
public class FramePipelineTests
{
    private static Host NewHost()
    {
        // The screen size is set before the host exists, since the tests below rely on 1280 x 720
        // for pointer and canvas positions.
        Log.sink = null;
        Screen.width = 1280;
        Screen.height = 720;
        var host = new Host();
        PassRecorder.calls.Clear();
        return host;
    }

    /// <summary>A unit under the pointer, on a trigger tile, with an animator: made in the frame before the one recorded.</summary>
    private static PassRecorder Unit()
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        camera.AddComponent<Physics2DRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        new SceneObject("Tile").AddComponent<BoxCollider2D>().isTrigger = true;
        var unit = new SceneObject("Unit");
        unit.AddComponent<BoxCollider2D>();
        var recorder = unit.AddComponent<PassRecorder>();
        // The clip drives the recorder's pose by component and member name; the curve rises from 1
        // at time 0 to 2 at time 1.
        var clip = new AnimationClip { tracks = { new() { component = nameof(PassRecorder), member = "pose", curve = AnimationCurve.Linear(0, 1, 1, 2) } } };
        unit.AddComponent<Animator>().controller = new AnimatorController
        {
            layers = { new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "Idle", clip = clip } } } },
        };
        return recorder;
    }

    [Fact]
    public void One_frame_runs_its_passes_in_the_documented_order_and_a_new_object_starts_before_its_first_event()
    {
        var host = NewHost();
        // These markers land after the slot's built-in work, so an entry listed before "slot
        // Physics" but after "slot Input" was written during the physics slot.
        foreach (var slot in Enum.GetValues<FrameSlot>())
            host.pipeline.Add(slot, "record " + slot, () => PassRecorder.calls.Add("slot " + slot));
        Unit();
        // This is the middle of the 1280 x 720 screen. The camera looks from z -10 at the origin,
        // where the unit and the tile lie, so the pointer hits the unit.
        host.PointerDown(new Vector2(640, 360));
        host.Step(1f / 60);

        // Start appears in the physics slot, ahead of the trigger event, because an object must
        // have started before it receives one. The later start slot then has nothing left to start
        // for this unit.
        Assert.Equal(new[]
        {
            "slot Input",
            "Start", "trigger enter", "slot Physics",
            "slot Layout",
            "pointer down", "slot PointerEvents",
            "slot Start",
            "Update", "slot Update",
            "slot Routines",
            "animator writes the pose", "slot Animators",
            "LateUpdate sees this frame's pose", "slot LateUpdate",
            "slot EndOfFrame",
            "slot Destroys",
            "slot SceneLoads",
        }, PassRecorder.calls);

        PassRecorder.calls.Clear();
        host.Step(1f / 60);
        // The pointer is still down and the unit still on the tile, so neither event repeats. The
        // routine resumes after Update, and its second part waits until after LateUpdate.
        Assert.Equal(new[] { "Update", "routine", "animator writes the pose", "LateUpdate sees this frame's pose", "end-of-frame routine" },
            PassRecorder.calls.Where(c => !c.StartsWith("slot ")));
    }

    [Fact]
    public void An_object_made_by_a_pointer_handler_starts_in_the_same_frame_before_update()
    {
        var host = NewHost();
        host.pipeline.Add(FrameSlot.PointerEvents, "spawn", () => new SceneObject("Spawned").AddComponent<PassRecorder>());
        host.Step(1f / 60);
        // The spawned object misses the earlier slots of this frame but is made before the start
        // slot, which is why it still gets a full Update and LateUpdate.
        Assert.Equal(new[] { "Start", "Update", "LateUpdate sees no pose" }, PassRecorder.calls);
    }

    [Fact]
    public void The_layout_runs_once_in_a_frame_that_changed_it_and_not_at_all_in_a_steady_one()
    {
        var host = NewHost();
        var canvas = UiTree.Canvas();
        var rect = UiTree.Rect("Panel", canvas.transform, new Vector2(100, 40));
        host.Step(1f / 60);
        // The first frame lays out the new canvas, so the count is taken after it and later checks
        // compare against this baseline.
        var runs = host.world.layoutRuns;

        host.Run(0.5f);
        Assert.Equal(runs, host.world.layoutRuns);

        // Moved before the layout pass each frame: one layout run per frame, not two.
        host.pipeline.Add(FrameSlot.Input, "move", () => rect.anchoredPosition += new Vector2(1, 0));
        host.Step(1f / 60);
        host.Step(1f / 60);
        Assert.Equal(runs + 2, host.world.layoutRuns);

        // With the mover gone, the changed screen width is what must bring about the next layout.
        host.pipeline.Remove("move");
        Screen.width = 1000;
        try
        {
            host.Step(1f / 60);
            // The canvas sits at the middle of the screen: 1000 / 2 = 500.
            Assert.Equal(500, canvas.GetComponent<RectTransform>()!.anchoredPosition.x);
        }
        finally { Screen.width = 1280; }
    }

    [Fact]
    public void Named_passes_are_unique_listed_in_running_order_and_removable()
    {
        var host = NewHost();
        host.pipeline.Add(FrameSlot.Update, "battle", () => { });
        host.pipeline.Add(FrameSlot.Input, "replay", () => { });
        // The name is taken across the whole pipeline: "battle" in Update blocks "battle" in
        // LateUpdate too. Removal needs no slot for the same reason.
        Assert.Throws<ArgumentException>(() => host.pipeline.Add(FrameSlot.LateUpdate, "battle", () => { }));

        var described = host.pipeline.Describe();
        Assert.True(described.ToList().IndexOf("Input/replay") < described.ToList().IndexOf("Update/battle"));
        // The description lists a slot's own name first and its named passes right after it.
        Assert.Equal("Update/battle", described[described.ToList().IndexOf("Update") + 1]);

        Assert.True(host.pipeline.Remove("battle"));
        Assert.False(host.pipeline.Remove("battle"));
        Assert.DoesNotContain("Update/battle", host.pipeline.Describe());
    }

    [Fact]
    public void A_failing_pass_is_logged_and_the_frame_goes_on()
    {
        var host = NewHost();
        using var errors = new LogCollector(LogType.Exception);
        var after = 0;
        host.pipeline.Add(FrameSlot.Update, "broken", () => throw new InvalidOperationException("boom"));
        // Added to the same slot after the broken pass, so it shows that the failure does not cut
        // short the rest of that slot.
        host.pipeline.Add(FrameSlot.Update, "after", () => after++);
        host.Step(1f / 60);
        Assert.Equal(1, after);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_host_whose_world_a_newer_host_took_over_refuses_to_step()
    {
        var old = NewHost();
        // Making a second host ends the first one's world, and the old host must then throw
        // instead of stepping a world that is over.
        _ = new Host();
        Assert.True(old.world.ended);
        Assert.Throws<InvalidOperationException>(() => old.Step(1f / 60));
    }
}
