namespace Engine;

/// <summary>Data every event carries; a handler may mark it used.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) { this.eventSystem = eventSystem; }

    public EventSystem? eventSystem { get; }
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>One hit of a raycast: the object, the raycaster that found it and where.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public BaseRaycaster? module;
    /// <summary>World position of the hit.</summary>
    public Vector3 worldPosition;
    public Vector2 screenPosition;
    /// <summary>Overlay canvases come before everything in the world.</summary>
    public bool overlay;
    public int sortingLayer;
    public int sortingOrder;
    /// <summary>Distance from the camera along its view (world hits), smaller is nearer.</summary>
    public float distance;
    /// <summary>Draw position within the raycaster, higher is drawn later (on top).</summary>
    public int depth;

    public readonly bool isValid => sceneObject != null;

    public override readonly string ToString() => sceneObject == null ? "(no hit)" : $"{sceneObject.name} via {module?.GetType().Name}";
}

/// <summary>
/// The record of one pointer: where it is, how it moved, what it pressed, drags and hovers.
/// The event system keeps one per pointer and hands it to every pointer handler.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int pointerId;
    public InputButton button;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>The object under the pointer and hovered (that received enter).</summary>
    public SceneObject? pointerEnter;
    /// <summary>The object that took the current press (receives up and click).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object that took the last press, kept after release.</summary>
    public SceneObject? lastPress;
    /// <summary>The object hit by the press, whether or not it handles it.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The object that receives drag events for the current press.</summary>
    public SceneObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public readonly List<SceneObject> hovered = new();
    public bool eligibleForClick;
    public bool dragging;
    /// <summary>When false, a drag begins on the first movement.</summary>
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0;
}
