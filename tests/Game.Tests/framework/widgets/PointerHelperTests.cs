/*
 * Exercises the pointer components: DragDirectionDetector, DragThresholdSetter, RaycasterSwitcher,
 * PointerEventRedirector and ObjectSelector. Most tests call the handlers directly with one shared
 * event object, so the results depend on object positions and component state and not on pointer
 * data. The constructor sets up a new screen for each test, which also provides the current
 * EventSystem.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Widgets;

[Collection("engine")]
public class PointerHelperTests
{
    private static readonly PointerEventData Event = new(null);

    public PointerHelperTests() => Ui.NewScreen();

    /// <summary>
    /// The expected values follow from angle / 90 rounded to a whole number, with halves going to
    /// the even one. So 46 gives 0.51, hence 1 and Up, while -45 gives -0.5, hence 0 and Right.
    /// Both 180 and -180 mean Left.
    /// </summary>
    [Theory]
    [InlineData(0, MoveDirection.Right)]
    [InlineData(44.9f, MoveDirection.Right)]
    [InlineData(45, MoveDirection.Right)]    // 0.5 rounds to 0
    [InlineData(46, MoveDirection.Up)]
    [InlineData(135, MoveDirection.Left)]    // 1.5 rounds to 2
    [InlineData(-135, MoveDirection.Left)]   // -1.5 rounds to -2
    [InlineData(-90, MoveDirection.Down)]
    [InlineData(-45, MoveDirection.Right)]
    [InlineData(180, MoveDirection.Left)]
    [InlineData(-180, MoveDirection.Left)]
    public void Angles_map_to_four_directions(float angle, MoveDirection expected) =>
        Assert.Equal(expected, DragDirectionDetector.GetDirection(angle));

    /// <summary>
    /// 270 / 90 is 3, which stands for none of the four directions, so the angle is refused instead
    /// of being wrapped to -90.
    /// </summary>
    [Fact]
    public void An_angle_out_of_range_is_an_error() =>
        Assert.Throws<ArgumentException>(() => DragDirectionDetector.GetDirection(270));

    /// <summary>
    /// Gives an offset from an angle in degrees and a length, so drag cases can be written as
    /// directions.
    /// </summary>
    private static Vector3 Polar(float degrees, float length) =>
        new(MathF.Cos(degrees * Mathf.Deg2Rad) * length, MathF.Sin(degrees * Mathf.Deg2Rad) * length, 0);

    /// <summary>
    /// Each case pairs positions with the direction expected after each. A move of about 0.36 is
    /// too short and 0.6 is enough. In the jitter case the later points lie at 50 and 60 degrees
    /// from the first: 50 is past the 45 limit but still keeps Right, while 60 turns to Up. In the
    /// slow case each step is only 0.2, so the distance has to build up from the press point.
    /// </summary>
    public static TheoryData<string, Vector3[], MoveDirection[]> Drags => new()
    {
        // Moves relative to the press point; the direction after each drag event.
        { "short", new[] { new Vector3(0.3f, 0.2f, 0) }, new[] { MoveDirection.None } },
        { "from the origin", new[] { new Vector3(0.6f, 0, 0) }, new[] { MoveDirection.Right } },
        {
            "jitter within the tolerance",
            new[] { Polar(30, 1), Polar(30, 1) + Polar(50, 1), Polar(30, 1) + Polar(60, 1) },
            new[] { MoveDirection.Right, MoveDirection.Right, MoveDirection.Up }
        },
        { "exact diagonals", new[] { new Vector3(-1, 1, 0) }, new[] { MoveDirection.Left } },
        { "a turn back", new[] { new Vector3(0, -1, 0), new Vector3(0, -1, 0) + Polar(170, 1) }, new[] { MoveDirection.Down, MoveDirection.Left } },
        { "slow steps add up", new[] { new Vector3(0.2f, 0, 0), new Vector3(0.4f, 0, 0), new Vector3(0.6f, 0, 0) }, new[] { MoveDirection.None, MoveDirection.None, MoveDirection.Right } },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Drags_turn_into_directions(string name, Vector3[] moves, MoveDirection[] expected)
    {
        // The name only labels the case in the test output.
        _ = name;
        var detector = new SceneObject("Unit").AddComponent<DragDirectionDetector>();
        // The press comes before the first move, so the detector starts from the object's position
        // at that moment.
        detector.OnPointerDown(Event);
        var seen = new List<MoveDirection>();
        foreach (var m in moves)
        {
            detector.transform.localPosition = m;
            detector.OnDrag(Event);
            seen.Add(detector.direction);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Setting_the_direction_announces_it_before_storing_it()
    {
        var detector = new SceneObject("Unit").AddComponent<DragDirectionDetector>();
        var changes = new List<(MoveDirection to, MoveDirection stored)>();
        // The listener stores the announced direction beside the one the property still returns.
        // The pair (Up, None) therefore proves that the event comes before the store.
        detector.onChanged += d => changes.Add((d, detector.direction));

        detector.direction = MoveDirection.Up;
        // Setting the same direction again raises no event, so one entry is expected in the list.
        detector.direction = MoveDirection.Up;
        var error = Assert.Throws<ArgumentException>(() => detector.direction = MoveDirection.None);

        // ArgumentException adds the parameter name to its message itself, which is why the suffix
        // is joined to the expected text.
        Assert.Equal("方向必須為上下左右！" + " (Parameter 'value')", error.Message);
        Assert.Equal(new[] { (MoveDirection.Up, MoveDirection.None) }, changes);
        Assert.Equal(MoveDirection.Up, detector.direction);
    }

    [Theory]
    [InlineData(0, 24)]   // no reported density: 200 dpi
    [InlineData(400, 48)]
    [InlineData(96, 12)]
    public void The_drag_threshold_follows_the_screen_density(float dpi, int pixels)
    {
        Screen.dpi = dpi;
        new SceneObject("Threshold").AddComponent<DragThresholdSetter>();
        // The cases fit 0.12 of the density, rounded: 400 gives 48, 96 gives 11.52 and so 12, and
        // a density of 0 counts as 200 and gives 24.
        Assert.Equal(pixels, EventSystem.current!.pixelDragThreshold);
    }

    [Theory]
    [InlineData(RaycasterSwitcher.SwitchAction.On, RaycasterSwitcher.SwitchAction.Off, false, true, false)]
    [InlineData(RaycasterSwitcher.SwitchAction.Off, RaycasterSwitcher.SwitchAction.On, true, false, true)]
    [InlineData(RaycasterSwitcher.SwitchAction.None, RaycasterSwitcher.SwitchAction.None, true, true, true)]
    public void The_main_cameras_raycaster_is_switched_with_the_component(
        RaycasterSwitcher.SwitchAction onEnable, RaycasterSwitcher.SwitchAction onDisable, bool start, bool enabled, bool disabled)
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var raycaster = camera.AddComponent<Physics2DRaycaster>();
        // In the On and Off cases the raycaster starts in the state opposite to the one expected
        // after enabling, so a missing switch would show. In the None case it has to stay true
        // throughout.
        raycaster.enabled = start;
        var holder = new SceneObject("Switch");
        // The holder is inactive while the actions are assigned, so the component is first enabled
        // with both in place.
        holder.SetActive(false);
        var sw = holder.AddComponent<RaycasterSwitcher>();
        sw.onEnable = onEnable;
        sw.onDisable = onDisable;

        holder.SetActive(true);
        Assert.Equal(enabled, raycaster.enabled);
        holder.SetActive(false);
        Assert.Equal(disabled, raycaster.enabled);
    }

    /// <summary>
    /// Notes the name of every pointer event it receives, in order, so a test can check both what
    /// arrived and when.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> got = new();
        public void OnPointerClick(PointerEventData e) => got.Add("click");
        public void OnPointerDown(PointerEventData e) => got.Add("down");
        public void OnPointerUp(PointerEventData e) => got.Add("up");
        public void OnPointerEnter(PointerEventData e) => got.Add("enter");
        public void OnPointerExit(PointerEventData e) => got.Add("exit");
    }

    [Fact]
    public void The_redirector_passes_events_to_the_enabled_handlers_of_its_target()
    {
        var target = new SceneObject("Target");
        var first = target.AddComponent<Recorder>();
        var off = target.AddComponent<Recorder>();
        off.enabled = false;
        // Even on an inactive target, the enabled recorder must get the events. Only the disabled
        // component is passed over.
        target.SetActive(false);
        var redirector = new SceneObject("Hit area").AddComponent<PointerEventRedirector>();
        redirector.target = target;

        redirector.OnPointerEnter(Event);
        redirector.OnPointerDown(Event);
        redirector.OnPointerUp(Event);
        redirector.OnPointerClick(Event);
        redirector.OnPointerExit(Event);

        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, first.got);
        Assert.Empty(off.got);
    }

    [Fact]
    public void A_redirector_aimed_at_itself_passes_nothing()
    {
        var o = new SceneObject("Self");
        var recorder = o.AddComponent<Recorder>();
        var redirector = o.AddComponent<PointerEventRedirector>();
        // The redirector is itself a click handler on its target here, so forwarding would bring
        // the click back to it. It passes nothing on, not even to the recorder beside it.
        redirector.target = o;

        redirector.OnPointerClick(Event);

        Assert.Empty(recorder.got);
    }

    [Fact]
    public void Every_selection_is_announced_also_the_same_one()
    {
        var unit = new SceneObject("Unit");
        var cell = new SceneObject("Cell").AddComponent<ObjectSelector>();
        cell.target = unit;
        var seen = new List<SceneObject?>();
        void Seen(SceneObject? o) => seen.Add(o);
        // The event is static, so the listener is removed in the finally block; left in place, it
        // would go on hearing selections made by later tests.
        ObjectSelector.onSelect += Seen;
        try
        {
            cell.OnPointerClick(Event);
            ObjectSelector.selected = unit;
            ObjectSelector.Select(null);
        }
        finally { ObjectSelector.onSelect -= Seen; }

        // The click and the assignment both announce the same unit, so nothing is filtered as
        // unchanged. Select(null) is announced too and clears the selection.
        Assert.Equal(new[] { unit, unit, null }, seen);
        Assert.Null(ObjectSelector.selected);
    }
}
