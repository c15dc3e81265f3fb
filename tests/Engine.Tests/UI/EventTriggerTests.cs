/*
 * Checks that an EventTrigger on a 2D collider passes pointer events to its entries. xUnit builds
 * a new instance for each test, so the constructor supplies a fresh host, scene and call log.
 * Tests register callbacks through Entry, drive the pointer frame by frame, then compare _calls,
 * where the callbacks have written their label and the event's x in the order they ran.
 */
using Xunit;

namespace Engine.Tests.UI;

[Collection("engine")]
public class EventTriggerTests
{
    private readonly Host _host;
    private readonly List<string> _calls = new();
    private readonly EventTrigger _trigger;

    public EventTriggerTests()
    {
        _host = Ui.NewHost();
        UiTree.EventSystem();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        // On the 1280 x 720 screen, pixel (640, 360) looks at the world origin, where Unit and its
        // collider sit.
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 5;
        cam.AddComponent<Physics2DRaycaster>();
        var unit = new SceneObject("Unit");
        unit.AddComponent<CircleCollider2D>();
        new SceneObject("Body").transform.SetParent(unit.transform, false);
        _trigger = unit.AddComponent<EventTrigger>();
    }

    private EventTrigger.Entry Entry(EventTriggerType id, string label)
    {
        var entry = new EventTrigger.Entry { eventID = id };
        // The cast limits this helper to event types that carry PointerEventData.
        entry.callback.AddListener(e => _calls.Add(label + ":" + ((PointerEventData)e).position.x));
        _trigger.triggers.Add(entry);
        return entry;
    }

    private void Frame() => _host.Step(1f / 60);

    private void Click()
    {
        _host.PointerDown(new Vector2(640, 360));
        Frame();
        _host.PointerUp(new Vector2(640, 360));
        Frame();
    }

    [Fact]
    public void Every_entry_of_the_events_type_runs_in_list_order_with_the_events_data()
    {
        Entry(EventTriggerType.PointerDown, "down1");
        Entry(EventTriggerType.PointerUp, "up");
        Entry(EventTriggerType.PointerDown, "down2");
        Entry(EventTriggerType.PointerClick, "click");

        Click();

        Assert.Equal(["down1:640", "down2:640", "up:640", "click:640"], _calls);
    }

    /// <summary>
    /// The label is logged before the removal runs, and changing the list during dispatch must not
    /// skip the next entry: the first click logs both, the second only "always".
    /// </summary>
    [Fact]
    public void Entries_can_be_taken_out_and_an_entry_taking_itself_out_still_runs_this_time()
    {
        EventTrigger.Entry? self = null;
        self = Entry(EventTriggerType.PointerDown, "once");
        self.callback.AddListener(_ => _trigger.triggers.Remove(self!));
        Entry(EventTriggerType.PointerDown, "always");

        Click();
        Click();

        Assert.Equal(["once:640", "always:640", "always:640"], _calls);
    }

    /// <summary>
    /// A single 60 pixel move in one frame yields both begin and drag, so both report 700 and not
    /// the press position.
    /// </summary>
    [Fact]
    public void A_drag_of_the_object_reaches_the_drag_entries()
    {
        Entry(EventTriggerType.BeginDrag, "begin");
        Entry(EventTriggerType.Drag, "drag");
        Entry(EventTriggerType.EndDrag, "end");

        _host.PointerDown(new Vector2(640, 360));
        Frame();
        _host.MovePointer(new Vector2(700, 360));
        Frame();
        _host.PointerUp(new Vector2(700, 360));
        Frame();

        Assert.Equal(["begin:700", "drag:700", "end:700"], _calls);
    }
}
