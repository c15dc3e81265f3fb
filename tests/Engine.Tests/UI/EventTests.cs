/*
 * Drives pointer, scroll and key input through a simulated host and checks which UI or world
 * object reacts, and in what order. Input calls on the host take effect when Step runs a frame, so
 * each test queues input, steps, and then looks at the result. Recorder, ClickOnly and DragOnly
 * write to one static journal, which the constructor clears before it builds the event system and
 * the root canvas. Later tests cover button tints, toggles, nested canvases and keyboard
 * navigation, and count presses through click listeners instead of the journal.
 */
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared journal as "object:event".</summary>
internal sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
{
    /// <summary>
    /// Static, so entries of different objects keep their order relative to each other. The tests
    /// of the "engine" collection run one after another, which keeps them from mixing their
    /// entries.
    /// </summary>
    public static readonly List<string> journal = new();
    private void Note(string what) => journal.Add(name + ":" + what);
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("end");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnScroll(PointerEventData e) => Note("scroll");
}

/// <summary>
/// Leaves presses unhandled, so a press on it has to look for a handler further up.
/// </summary>
internal sealed class ClickOnly : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => Recorder.journal.Add(name + ":click");
}

[Collection("engine")]
public class EventTests
{
    private readonly Host _host;
    private readonly Canvas _canvas;

    public EventTests()
    {
        _host = Ui.NewHost();
        Recorder.journal.Clear();
        UiTree.EventSystem();
        _canvas = UiTree.Canvas();
    }

    /// <summary>
    /// The Image is what makes the box a target for the pointer. Pass false for recorder when the
    /// box gets a widget of its own or must leave events to its parent.
    /// </summary>
    private RectTransform Box(string name, Transform parent, Vector2 at, bool recorder = true)
    {
        var rt = UiTree.Rect(name, parent, new Vector2(100, 100), at);
        rt.With<Image>();
        if (recorder) rt.With<Recorder>();
        return rt;
    }

    // Screen point of a canvas position (the overlay canvas's centre is the screen's centre).
    private static Vector2 At(float x, float y) => new(640 + x, 360 + y);

    /// <summary>
    /// Press and release get a frame each, so the press is fully handled before the release
    /// arrives.
    /// </summary>
    private void Click(Vector2 p)
    {
        _host.PointerDown(p);
        _host.Step(1f / 60);
        _host.PointerUp(p);
        _host.Step(1f / 60);
    }

    /// <summary>
    /// Keeps the order of the journal, not the order of the kinds passed in.
    /// </summary>
    private List<string> Events(params string[] kinds) => Recorder.journal.Where(e => kinds.Any(k => e.EndsWith(":" + k))).ToList();

    [Fact]
    public void The_topmost_hit_takes_the_press_and_the_click()
    {
        Box("Below", _canvas.transform, Vector2.zero);
        Box("Above", _canvas.transform, new Vector2(50, 0));
        // Above spans x from 0 to 100 and Below from -50 to 50. Both contain 30, where the later
        // sibling wins, and only Below contains -30.
        Click(At(30, 0));
        Click(At(-30, 0));
        Assert.Equal(new[] { "Above:down", "Above:up", "Above:click", "Below:down", "Below:up", "Below:click" }, Events("down", "up", "click"));
    }

    [Fact]
    public void A_higher_overlay_canvas_wins_and_graphics_without_raycast_target_let_hits_through()
    {
        var top = UiTree.Canvas("Top", order: 5);
        Box("Low", _canvas.transform, Vector2.zero);
        Box("High", top.transform, Vector2.zero);
        var glass = Box("Glass", top.transform, Vector2.zero, recorder: false);
        // Glass is the last sibling on the higher canvas and would take the click if its image
        // were still a raycast target.
        glass.GetComponent<Image>()!.raycastTarget = false;
        Click(At(0, 0));
        Assert.Equal(new[] { "High:click" }, Events("click"));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        var parent = Box("Parent", _canvas.transform, Vector2.zero);
        var child = Box("Child", parent, Vector2.zero, recorder: false);
        child.With<ClickOnly>();
        Click(At(0, 0));
        // The child handles clicks but not presses: the press goes to the parent, whose up follows;
        // the click needs the pressed object to be the click handler, so nobody clicks.
        Assert.Equal(new[] { "Parent:down", "Parent:up" }, Events("down", "up", "click"));

        Recorder.journal.Clear();
        // Without the child's click handler, press and click both resolve to the parent, so the
        // click goes through.
        EngineObject.DestroyImmediate(child.GetComponent<ClickOnly>());
        Click(At(0, 0));
        Assert.Equal(new[] { "Parent:down", "Parent:up", "Parent:click" }, Events("down", "up", "click"));
    }

    [Fact]
    public void The_pressed_object_captures_up_and_drag_and_a_release_elsewhere_does_not_click()
    {
        Box("A", _canvas.transform, Vector2.zero);
        Box("B", _canvas.transform, new Vector2(300, 0));
        _host.PointerDown(At(0, 0));
        _host.Step(1f / 60);
        _host.MovePointer(At(300, 0));
        _host.Step(1f / 60);
        _host.PointerUp(At(300, 0));
        _host.Step(1f / 60);
        // The whole journal is compared, so the order matters: hover changes come before presses
        // and drags in the same frame, and up comes before end. B sees only the enter, because the
        // press holds the rest on A.
        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:begin", "A:drag", "A:up", "A:end" }, Recorder.journal);
    }

    /// <summary>
    /// The threshold is inclusive, so exactly 10 pixels starts a drag. Even at 25 the release is
    /// still over the box, which reaches to 50, and A handles both the drag and the press, so the
    /// click is kept.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(25, true)]
    public void A_drag_begins_once_the_pointer_moved_the_threshold(float distance, bool drags)
    {
        Box("A", _canvas.transform, Vector2.zero);
        EventSystem.current!.pixelDragThreshold = 10;
        _host.PointerDown(At(0, 0));
        _host.Step(1f / 60);
        _host.MovePointer(At(distance, 0));
        _host.Step(1f / 60);
        _host.PointerUp(At(distance, 0));
        _host.Step(1f / 60);
        Assert.Equal(drags ? new[] { "A:begin", "A:drag", "A:end" } : Array.Empty<string>(), Events("begin", "drag", "end"));
        Assert.Equal(new[] { "A:click" }, Events("click"));
    }

    [Fact]
    public void A_drag_taken_by_an_ancestor_cancels_the_press()
    {
        var list = UiTree.Rect("List", _canvas.transform, new Vector2(400, 400));
        // The row has no drag handler, so the drag goes up to the list. The drag then belongs to
        // another object than the press, and that cancels the click although 40 pixels up is still
        // inside the row.
        list.With<DragOnly>();
        var row = Box("Row", list, Vector2.zero, recorder: false);
        var button = row.With<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _host.PointerDown(At(0, 0));
        _host.Step(1f / 60);
        _host.MovePointer(At(0, 40));
        _host.Step(1f / 60);
        _host.PointerUp(At(0, 40));
        _host.Step(1f / 60);
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "List:begin", "List:drag", "List:end" }, Recorder.journal);

        // A plain click afterwards shows that the cancelled press left nothing behind.
        Click(At(0, 0));
        Assert.Equal(1, clicks);
    }

    private sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData e) => Recorder.journal.Add(name + ":begin");
        public void OnDrag(PointerEventData e) => Recorder.journal.Add(name + ":drag");
        public void OnEndDrag(PointerEventData e) => Recorder.journal.Add(name + ":end");
    }

    /// <summary>
    /// The collider is what the camera's raycaster can hit; there is no graphic or canvas involved.
    /// </summary>
    private SceneObject WorldCell(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<BoxCollider2D>();
        o.AddComponent<Recorder>();
        return o;
    }

    /// <summary>
    /// The camera sits over (10.5, 11.5), so the screen's centre, At(0, 0), points at a cell placed
    /// there.
    /// </summary>
    private Physics2DRaycaster MainCamera()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(10.5f, 11.5f, -10);
        cam.AddComponent<Camera>().orthographicSize = 4.5f;
        return cam.AddComponent<Physics2DRaycaster>();
    }

    [Fact]
    public void Switching_off_the_camera_raycaster_blocks_the_board_but_not_the_hud()
    {
        var raycaster = MainCamera();
        WorldCell("Cell", new Vector3(10.5f, 11.5f, 0));
        Box("Hud", _canvas.transform, new Vector2(400, 0));
        Click(At(0, 0));
        Click(At(400, 0));
        // Only the camera's raycaster goes off. The HUD is hit through its canvas, so of the last
        // two clicks just the one at 400 arrives.
        raycaster.enabled = false;
        Click(At(0, 0));
        Click(At(400, 0));
        Assert.Equal(new[] { "Cell:click", "Hud:click", "Hud:click" }, Events("click"));
    }

    [Fact]
    public void The_overlay_covers_the_board_and_parked_objects_are_never_hit()
    {
        MainCamera();
        WorldCell("Cell", new Vector3(10.5f, 11.5f, 0));
        // Shares x and y with the cell but lies far behind the camera, which is at z = -10, so
        // overlap in the plane alone must not count as a hit.
        WorldCell("Parked", new Vector3(10.5f, 11.5f, -100000));
        Click(At(0, 0));
        // The dialog appears under a pointer that does not move. The cell still gets its exit, so
        // hover follows what is under the pointer and not only pointer movement.
        Box("Dialog", _canvas.transform, Vector2.zero);
        Click(At(0, 0));
        Assert.Equal(new[] { "Cell:click", "Dialog:click" }, Events("click"));
        Assert.Equal(new[] { "Cell:enter", "Cell:exit", "Dialog:enter" }, Events("enter", "exit"));
    }

    [Fact]
    public void The_pointer_record_keeps_the_last_press_and_synthetic_events_reach_handlers()
    {
        var a = Box("A", _canvas.transform, Vector2.zero);
        Click(At(10, 10));
        var p = EventSystem.current!.pointer;
        // The release clears pointerPress but leaves lastPress, so the last pressed object can
        // still be looked up afterwards.
        Assert.Equal(a.sceneObject, p.lastPress);
        Assert.Null(p.pointerPress);
        Assert.Equal(At(10, 10), p.position);

        Recorder.journal.Clear();
        var child = UiTree.Rect("Child", a, Vector2.one);
        // ExecuteHierarchy climbs from the child until a handler is found and returns the object
        // that had it. Execute tries the given object alone and reports false, so the journal
        // holds a single click.
        Assert.Equal(a.sceneObject, ExecuteEvents.ExecuteHierarchy(child.sceneObject, new PointerEventData(EventSystem.current), ExecuteEvents.pointerClickHandler));
        Assert.False(ExecuteEvents.Execute(child.sceneObject, new PointerEventData(null), ExecuteEvents.pointerClickHandler));
        Assert.Equal(new[] { "A:click" }, Recorder.journal);
    }

    [Fact]
    public void Scroll_bubbles_and_a_disabled_button_ignores_clicks()
    {
        var parent = Box("Parent", _canvas.transform, Vector2.zero);
        var child = Box("Child", parent, Vector2.zero, recorder: false);
        var button = child.With<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The button does not handle scrolling, so the wheel event passes through it to the
        // parent.
        _host.MovePointer(At(0, 0));
        _host.Scroll(new Vector2(0, -1));
        _host.Step(1f / 60);
        button.interactable = false;
        Click(At(0, 0));
        button.interactable = true;
        Click(At(0, 0));
        Assert.Equal(new[] { "Parent:scroll" }, Events("scroll"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state()
    {
        var rt = Box("B", _canvas.transform, Vector2.zero, recorder: false);
        var button = rt.With<Button>();
        var image = rt.GetComponent<Image>()!;
        _host.MovePointer(At(0, 0));
        _host.Step(1f / 60);
        Assert.Equal(button.colors.highlightedColor, image.tint);
        _host.PointerDown(At(0, 0));
        _host.Step(1f / 60);
        Assert.Equal(button.colors.pressedColor, image.tint);
        var group = rt.With<CanvasGroup>();
        // The pointer is still held down on the button here, so the disabled colour has to take
        // precedence over the pressed one.
        group.interactable = false;
        _host.Step(1f / 60);
        Assert.Equal(button.colors.disabledColor, image.tint);
        // States change only the tint; the colour set on the image stays as it was.
        Assert.Equal(Color.white, image.color);
    }

    [Fact]
    public void A_group_added_above_later_or_left_by_a_move_changes_the_tint_in_the_next_frame()
    {
        var panel = UiTree.Rect("Panel", _canvas.transform, new Vector2(400, 400));
        var rt = Box("B", panel, Vector2.zero, recorder: false);
        var button = rt.With<Button>();
        var image = rt.GetComponent<Image>()!;
        _host.Step(1f / 60);
        Assert.Equal(button.colors.normalColor, image.tint);

        // The group arrives after the button has already run a frame, so the button cannot rely on
        // groups it found at start.
        panel.With<CanvasGroup>().interactable = false;
        _host.Step(1f / 60);
        Assert.Equal(button.colors.disabledColor, image.tint);

        // Moving out of the panel removes the group's influence without any change to the group
        // itself.
        rt.SetParent(_canvas.transform, false);
        _host.Step(1f / 60);
        Assert.Equal(button.colors.normalColor, image.tint);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_mark()
    {
        var rt = Box("T", _canvas.transform, Vector2.zero, recorder: false);
        var toggle = rt.With<Toggle>();
        var mark = UiTree.Rect("Mark", rt, new Vector2(20, 20)).With<Image>();
        mark.raycastTarget = false;
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        Click(At(0, 0));
        // A new toggle starts switched on, so the first click turns it off and hides the mark.
        Assert.False(toggle.isOn);
        Assert.False(mark.enabled);
        // Updates the mark at once, without a frame, and skips the listeners, so only the click's
        // false is in the list.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(mark.enabled);
        Assert.Equal(new[] { false }, seen);
    }

    [Fact]
    public void Inactive_objects_and_canvas_groups_that_do_not_block_take_no_hits()
    {
        var a = Box("A", _canvas.transform, Vector2.zero);
        var b = Box("B", _canvas.transform, Vector2.zero);
        // B lies on top of A but lets hits through, so the first click lands on A. With A inactive
        // the second click has nothing left to hit.
        b.With<CanvasGroup>().blocksRaycasts = false;
        Click(At(0, 0));
        a.sceneObject.SetActive(false);
        Click(At(0, 0));
        Assert.Equal(new[] { "A:click" }, Events("click"));
    }

    /// <summary>
    /// A window over a backdrop and a panel of the root canvas, its button in a nested canvas; with
    /// <paramref name="cover"/> the root draws one more box over the window.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Button")]
    [InlineData(false, false, "Button")]
    [InlineData(true, true, "Cover")]
    [InlineData(false, true, "Cover")]
    public void A_button_in_a_nested_canvas_takes_the_click_unless_its_root_draws_over_it(bool ownRaycaster, bool cover, string clicked)
    {
        Box("Backdrop", _canvas.transform, Vector2.zero);
        Box("Panel", _canvas.transform, Vector2.zero);
        var window = UiTree.Rect("Window", _canvas.transform, new Vector2(300, 300));
        window.With<Canvas>();
        // Without its own raycaster the button has to be found through the root canvas. With one,
        // two raycasters are in play and drawing order must still decide.
        if (ownRaycaster) window.With<GraphicRaycaster>();
        Box("Button", window, Vector2.zero);
        // Added after the window, so it is drawn over the nested canvas.
        if (cover) Box("Cover", _canvas.transform, Vector2.zero);
        Click(At(0, 0));
        Assert.Equal(new[] { clicked + ":click" }, Events("click"));
    }

    private Button Pressable(string name, Vector2 at, List<string> pressed)
    {
        var button = Box(name, _canvas.transform, at, recorder: false).With<Button>();
        button.onClick.AddListener(() => pressed.Add(name));
        return button;
    }

    /// <summary>
    /// Shift stays down until the frame has run, so the frame sees the key together with its
    /// modifier.
    /// </summary>
    private void Tap(Key key, bool shift = false)
    {
        if (shift) _host.PressKey(Key.LeftShift);
        _host.TapKey(key);
        _host.Step(1f / 60);
        if (shift) _host.ReleaseKey(Key.LeftShift);
    }

    private static string? Selected() => EventSystem.current!.currentSelectedObject?.name;

    [Fact]
    public void Arrows_and_tab_move_the_selection_and_enter_or_space_press_it()
    {
        // A column of three and one to the right of the middle.
        var pressed = new List<string>();
        var top = Pressable("Top", new Vector2(0, 150), pressed);
        Pressable("Middle", new Vector2(0, 0), pressed);
        Pressable("Bottom", new Vector2(0, -150), pressed);
        Pressable("Side", new Vector2(200, 10), pressed);

        // Nothing is selected yet, so Enter has nothing to press. The first arrow then selects the
        // top button instead of moving from somewhere.
        Tap(Key.Return);
        Assert.Empty(pressed);
        Tap(Key.DownArrow);
        Assert.Equal("Top", Selected());
        Assert.Equal(Selectable.SelectionState.Highlighted, top.currentSelectionState);
        Assert.Equal(top.colors.highlightedColor, top.GetComponent<Image>()!.tint);
        var seen = new List<string?>();
        foreach (var (key, shift) in new[] { (Key.DownArrow, false), (Key.RightArrow, false), (Key.LeftArrow, false), (Key.DownArrow, false),
                     (Key.DownArrow, false), (Key.Tab, false), (Key.Tab, true), (Key.Tab, false), (Key.UpArrow, false) })
        {
            Tap(key, shift);
            seen.Add(Selected());
        }
        // Arrows stop at the ends: Down on Bottom and Up on Top change nothing. Tab wraps from
        // Bottom to Top, and with Shift back again. Side was created last, yet Tab on Bottom skips
        // to Top, so the order is not that of creation.
        Assert.Equal(["Middle", "Side", "Middle", "Bottom", "Bottom", "Top", "Bottom", "Top", "Top"], seen);
        Tap(Key.Return);
        Tap(Key.DownArrow);
        Tap(Key.Space);
        Assert.Equal(["Top", "Middle"], pressed);
    }

    [Fact]
    public void A_click_and_a_submit_that_reach_their_handler_are_announced_with_the_object_that_took_them()
    {
        var pressed = new List<string>();
        var clicked = new List<string>();
        // Collects the name of the object that took each click, to compare with the listeners' own
        // list.
        EventSystem.clicked += o => clicked.Add(o.name);
        Pressable("Ok", new Vector2(0, 150), pressed);
        Box("Plain", _canvas.transform, new Vector2(0, -150), recorder: false);

        Click(At(0, 150));
        // A press that does not end as a click, and a press on a widget without a click handler.
        _host.PointerDown(At(0, 150));
        _host.Step(1f / 60);
        // 300 lies outside the button, which ends at 50, so this press is no click.
        _host.PointerUp(At(300, 150));
        _host.Step(1f / 60);
        Click(At(0, -150));
        Tap(Key.Tab);
        Tap(Key.Return);

        // One entry comes from the pointer click and one from Enter after Tab selected the button.
        // The other two presses leave no trace in either list.
        Assert.Equal(["Ok", "Ok"], clicked);
        Assert.Equal(["Ok", "Ok"], pressed);
    }

    [Fact]
    public void Two_presses_of_an_arrow_within_one_frame_move_twice()
    {
        var pressed = new List<string>();
        Pressable("One", new Vector2(0, 150), pressed);
        Pressable("Two", new Vector2(0, 0), pressed);
        Pressable("Three", new Vector2(0, -150), pressed);
        Tap(Key.Tab);
        _host.TapKey(Key.DownArrow);
        _host.TapKey(Key.DownArrow);
        // Both taps fall into one frame. Moves have to be counted per press, since a single check
        // of the key per frame would stop at Two.
        _host.Step(1f / 60);
        Assert.Equal("Three", Selected());
    }

    [Fact]
    public void The_keyboard_passes_over_what_the_pointer_cannot_reach_and_a_pointer_press_takes_the_selection_back()
    {
        var pressed = new List<string>();
        var first = Pressable("First", new Vector2(0, 150), pressed);
        Pressable("Locked", new Vector2(0, 0), pressed).interactable = false;
        Pressable("Covered", new Vector2(0, -150), pressed);
        Pressable("Last", new Vector2(0, -300), pressed);
        var cover = UiTree.Canvas("Cover", order: 10);
        // Lies over Covered on a higher canvas, so that button is interactable but out of the
        // pointer's reach.
        UiTree.Rect("Sheet", cover.transform, new Vector2(200, 100), new Vector2(0, -150)).With<Image>();

        Tap(Key.Tab);
        Tap(Key.Tab);
        // The first Tab selects First. The second passes over Locked, which is not interactable,
        // and Covered, and ends on Last.
        Assert.Equal("Last", Selected());
        // A message over everything: Enter does not press what it covers.
        var message = UiTree.Rect("Message", cover.transform, new Vector2(2000, 2000)).With<Image>();
        Tap(Key.Return);
        Assert.Empty(pressed);
        message.sceneObject.SetActive(false);

        Click(At(0, 150));
        Assert.Equal(["First"], pressed);
        // The click pressed First but did not leave it selected by navigation, so the Enter that
        // follows must not press it a second time.
        Assert.False(EventSystem.current!.selectedByNavigation);
        Tap(Key.Return);
        Assert.Equal(["First"], pressed);
        _host.MovePointer(At(500, 300));
        _host.Step(1f / 60);
        // With the pointer elsewhere, a highlight could only come from a keyboard selection, and
        // there is none any more.
        Assert.Equal(Selectable.SelectionState.Normal, first.currentSelectionState);
    }

    [Fact]
    public void A_focused_input_field_keeps_the_arrows_and_space_for_its_text()
    {
        var pressed = new List<string>();
        var rt = Box("Field", _canvas.transform, new Vector2(0, 150), recorder: false);
        var field = rt.With<InputField>();
        Pressable("Below", new Vector2(0, 0), pressed);

        Tap(Key.Tab);
        Assert.Equal("Field", Selected());
        // Tab only selects the field; Enter gives it the focus that lets it take typed text.
        Tap(Key.Return);
        Assert.True(field.isFocused);
        _host.Type("ab");
        _host.Step(1f / 60);
        Tap(Key.DownArrow);
        Tap(Key.LeftArrow);
        // Typing "ab" puts the caret at 2 and Left moves it to 1. Down stays with the field too,
        // so Below is not selected.
        Assert.Equal(("Field", 1), (Selected(), field.caretPosition));
        Assert.Empty(pressed);
    }

    [Fact]
    public void A_colour_multiplier_lets_a_tint_brighten_the_graphic()
    {
        var rt = Box("B", _canvas.transform, Vector2.zero, recorder: false);
        var button = rt.With<Button>();
        // The colours are a value changed with a copy, so the result has to be assigned back to
        // the button.
        button.colors = button.colors with { normalColor = new Color(0.5f, 0.5f, 0.5f, 1), highlightedColor = Color.white, colorMultiplier = 2 };
        var image = rt.GetComponent<Image>()!;
        _host.Step(1f / 60);
        // 0.5 times 2 gives 1 in each colour channel, which is plain white.
        Assert.Equal(Color.white, image.tint);
        _host.MovePointer(At(0, 0));
        _host.Step(1f / 60);
        // The product is not clamped at 1, so white doubles to 2, while alpha stays at 1.
        Assert.Equal(new Color(2, 2, 2, 1), image.tint);
    }
}
