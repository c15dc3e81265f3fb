namespace Engine;

/// <summary>
/// Turns the polled pointer into events on scene objects: each frame it raycasts the pointer
/// through every switched-on raycaster and sends enter and exit to what it hovers, down, up and
/// click to what it presses (the pressed object keeps receiving up and drag wherever the pointer
/// goes), begin drag, drag and end drag once the pointer has moved <see cref="pixelDragThreshold"/>
/// pixels from the press, and scroll. Events bubble to the nearest ancestor with a handler. The
/// keyboard navigates the selectables the pointer could reach: the arrows select the nearest one
/// in their direction, Tab the next in reading order (Shift+Tab the one before), and Enter or Space
/// press the one selected so (submit); a focused input field keeps those keys for its text.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly List<RaycastResult> _hits = new();
    private readonly List<BaseRaycaster> _raycasters = new();
    // Reused each frame by the hover pass.
    private readonly List<SceneObject> _hoverChain = new(), _wasHovered = new();
    private PointerEventData? _pointer;
    private SceneObject? _selected;

    // A new world starts without the last one's listeners.
    static EventSystem() => World.AddResetHook(() => clicked = null);

    /// <summary>
    /// Raised when a click (or the keyboard's submit) has reached its handler, with the object that
    /// took it: for feedback every widget shares, such as a click sound.
    /// </summary>
    public static event Action<SceneObject>? clicked;

    /// <summary>The event system that runs (the last one switched on).</summary>
    public static EventSystem? current => Current(World.current);

    private static EventSystem? Current(World world) =>
        world.eventSystems.count > 0 ? world.eventSystems[world.eventSystems.count - 1] : null;

    /// <summary>The pointer pass of a frame: the current event system turns the polled pointer into events.</summary>
    internal static void ProcessCurrent(World world) => Current(world)?.Process();

    /// <summary>How far, in pixels, a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>The record of the primary pointer (mouse or first touch).</summary>
    public PointerEventData pointer => _pointer ??= new PointerEventData(this);

    public SceneObject? currentSelectedObject => _selected;

    /// <summary>True while the selection came from the keyboard; a press of the pointer ends it.</summary>
    public bool selectedByNavigation { get; private set; }

    internal override void EnterWorld(World world) => world.eventSystems.Add(this);
    internal override void LeaveWorld(World world) => world.eventSystems.Remove(this);

    /// <summary>Selects an object: the old one gets deselect, the new one select.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        if (obj == _selected) return;
        var data = new BaseEventData(this);
        var old = _selected;
        _selected = obj;
        if (old != null) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
        if (obj != null) ExecuteEvents.Execute(obj, data, ExecuteEvents.selectHandler);
    }

    /// <summary>Every hit under the pointer's position, topmost first.</summary>
    public void RaycastAll(PointerEventData e, List<RaycastResult> results)
    {
        results.Clear();
        // A copy: a raycast may switch raycasters on or off.
        World.current.raycasters.CopyTo(_raycasters);
        foreach (var r in _raycasters) r.Raycast(e, results);
        _raycasters.Clear();
        // Insertion sort is stable, so equal hits keep the raycasters' order; runs every frame on a
        // short list, so it sorts in place.
        for (var i = 1; i < results.Count; i++)
        {
            var hit = results[i];
            var j = i - 1;
            for (; j >= 0 && BaseRaycaster.Compare(results[j], hit) > 0; j--) results[j + 1] = results[j];
            results[j + 1] = hit;
        }
    }

    /// <summary>True when the pointer is over anything a raycaster hits.</summary>
    public bool IsPointerOverObject()
    {
        var p = pointer;
        var probe = new PointerEventData(this) { position = p.position };
        var hits = new List<RaycastResult>();
        RaycastAll(probe, hits);
        return hits.Count > 0;
    }

    /// <summary>One frame of pointer events from the polled input.</summary>
    internal void Process()
    {
        if (!isActiveAndEnabled) return;
        var p = pointer;
        p.Reset();
        p.delta = Input.mousePosition - p.position;
        p.position = Input.mousePosition;
        p.scrollDelta = Input.mouseScrollDelta;
        RaycastAll(p, _hits);
        p.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var hit = p.pointerCurrentRaycast.sceneObject;

        UpdateHover(p, hit);
        if (Input.GetMouseButtonDown(0)) Press(p, hit);
        if (Input.GetMouseButton(0)) Drag(p);
        if (Input.GetMouseButtonUp(0)) Release(p, hit);
        if (p.IsScrolling() && hit != null) ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.scrollHandler);
        Navigate();
    }

    private static readonly (Key key, Vector2 direction)[] _arrows =
    [
        (Key.UpArrow, Vector2.up), (Key.DownArrow, Vector2.down), (Key.LeftArrow, Vector2.left), (Key.RightArrow, Vector2.right),
    ];

    /// <summary>One frame of keyboard navigation; it looks for selectables only in frames with a navigation key.</summary>
    private void Navigate()
    {
        if (_selected != null && _selected.GetComponent<InputField>() is { isFocused: true }) return;
        var submit = Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.Space);
        var tabs = Input.GetKeyDownCount(Key.Tab);
        var arrows = 0;
        foreach (var (key, _) in _arrows) arrows += Input.GetKeyDownCount(key);
        if (!submit && tabs == 0 && arrows == 0) return;

        var candidates = Navigable();
        var at = candidates.FindIndex(c => c.selectable.sceneObject == _selected);
        if (submit)
        {
            // Only what the keyboard selected, and only while nothing (a message) covers it.
            if (selectedByNavigation && at >= 0 && ExecuteEvents.Execute(_selected, new BaseEventData(this), ExecuteEvents.submitHandler))
                clicked?.Invoke(_selected!);
            return;
        }
        if (candidates.Count == 0) return;
        // Two quick presses in one frame move twice; the first press with nothing selected selects the first.
        var back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        for (var i = 0; i < tabs; i++) at = at < 0 ? 0 : (at + (back ? -1 : 1) + candidates.Count) % candidates.Count;
        foreach (var (key, direction) in _arrows)
            for (var n = Input.GetKeyDownCount(key); n > 0; n--) at = at < 0 ? 0 : Nearest(candidates, at, direction);
        selectedByNavigation = true;
        SetSelectedObject(candidates[at].selectable.sceneObject);
    }

    /// <summary>The selectables the keyboard can reach, in reading order (top to bottom, then left to right).</summary>
    private List<(Selectable selectable, Vector2 centre)> Navigable()
    {
        var list = new List<(Selectable selectable, Vector2 centre)>();
        var probe = new PointerEventData(this);
        foreach (var s in FindObjectsOfType<Selectable>())
        {
            if (!s.isActiveAndEnabled || !s.IsInteractable() || s.transform is not RectTransform rt) continue;
            if (s.GetComponentInParent<Canvas>() is not { } canvas || canvas.rootCanvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            // Only what the pointer could press there: nothing covers it, nothing hides it.
            probe.position = rt.worldRect.center;
            RaycastAll(probe, _hits);
            if (_hits.Count == 0 || !_hits[0].sceneObject!.transform.IsChildOf(s.transform)) continue;
            list.Add((s, probe.position));
        }
        list.Sort((a, b) => MathF.Round(b.centre.y) != MathF.Round(a.centre.y) ? b.centre.y.CompareTo(a.centre.y) : a.centre.x.CompareTo(b.centre.x));
        return list;
    }

    /// <summary>The candidate most in <paramref name="direction"/> from the one at <paramref name="from"/>, nearer ones first; itself when none lies that way.</summary>
    private static int Nearest(List<(Selectable selectable, Vector2 centre)> candidates, int from, Vector2 direction)
    {
        var best = from;
        var bestScore = 0f;
        for (var i = 0; i < candidates.Count; i++)
        {
            var offset = candidates[i].centre - candidates[from].centre;
            var along = Vector2.Dot(offset, direction);
            if (i == from || along <= 0) continue;
            var score = along / offset.sqrMagnitude;
            if (score > bestScore) (best, bestScore) = (i, score);
        }
        return best;
    }

    private void Press(PointerEventData p, SceneObject? hit)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        selectedByNavigation = false;
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(hit) != _selected) SetSelectedObject(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        var now = Time.unscaledTime;
        p.clickCount = pressed != null && pressed == p.lastPress && now - p.clickTime < 0.3f ? p.clickCount + 1 : 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.lastPress = pressed;
        p.rawPointerPress = hit;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag == null) return;
        if (!p.dragging && (!p.useDragThreshold || (p.position - p.pressPosition).sqrMagnitude >= (float)pixelDragThreshold * pixelDragThreshold))
        {
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
            // A drag taken by another object than the pressed one cancels the press (no click).
            if (p.pointerPress != p.pointerDrag)
            {
                ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.dragging && p.IsPointerMoving() && p.pointerDrag != null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private static void Release(PointerEventData p, SceneObject? hit)
    {
        ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (p.pointerPress != null && p.pointerPress == clickHandler && p.eligibleForClick)
        {
            var clickedObject = p.pointerPress;
            if (ExecuteEvents.Execute(clickedObject, p, ExecuteEvents.pointerClickHandler)) clicked?.Invoke(clickedObject);
        }
        else if (p.pointerDrag != null && p.dragging)
            ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.dropHandler);
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        if (p.pointerDrag != null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.dragging = false;
        p.pointerDrag = null;
    }

    /// <summary>Exit to hovered objects no longer under the pointer, enter to new ones, deepest first.</summary>
    private void UpdateHover(PointerEventData p, SceneObject? hit)
    {
        _hoverChain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) _hoverChain.Add(t.sceneObject);
        _wasHovered.Clear();
        _wasHovered.AddRange(p.hovered);
        foreach (var old in _wasHovered)
            if (old != null && !_hoverChain.Contains(old)) ExecuteEvents.Execute(old, p, ExecuteEvents.pointerExitHandler);
        p.hovered.Clear();
        p.hovered.AddRange(_hoverChain);
        p.pointerEnter = hit;
        foreach (var o in _hoverChain)
            if (!_wasHovered.Contains(o)) ExecuteEvents.Execute(o, p, ExecuteEvents.pointerEnterHandler);
    }
}
