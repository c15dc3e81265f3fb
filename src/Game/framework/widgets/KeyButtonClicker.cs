using Engine;

namespace Muro;

/// <summary>
/// Lets a key press the button it sits on, but only when the player could have touched the button
/// then: it is operable and it is the topmost element under its own centre. At most one button is
/// clicked per frame, however many clickers listen to the key.
/// </summary>
public class KeyButtonClicker : Behaviour
{
    private static int _lastClickFrame = -1;

    static KeyButtonClicker() => World.AddResetHook(() => _lastClickFrame = -1);

    /// <summary>The key that clicks; None switches the clicker off.</summary>
    public Key key = Key.Escape;

    protected override void Update()
    {
        if (key == Key.None) return;
        var clickedThisFrame = _lastClickFrame >= Time.frameCount;
        if (clickedThisFrame || !Input.GetKeyDown(key) || !CheckOperable() || !CheckTouchable()) return;
        Click(sceneObject);
        _lastClickFrame = Time.frameCount;
    }

    /// <summary>Sends a synthetic pointer click to the target's own click handlers.</summary>
    public static void Click(SceneObject? target)
    {
        if (target == null || target.transform is not RectTransform) return;
        var hit = GetRaycastResult(target);
        ExecuteEvents.Execute(target, GetClickEventData(hit), ExecuteEvents.pointerClickHandler);
    }

    private bool CheckOperable()
    {
        var raycaster = GetComponentInParent<GraphicRaycaster>();
        if (raycaster == null || !raycaster.enabled) return false;
        var button = GetComponent<Button>();
        if (button == null || !button.enabled || !button.IsInteractable()) return false;
        var graphic = button.targetGraphic;
        return graphic != null && graphic.enabled && graphic.raycastTarget;
    }

    private bool CheckTouchable()
    {
        var p = GetScreenPosition(sceneObject);
        if (p.x < 0 || p.x >= Screen.width || p.y < 0 || p.y >= Screen.height) return false;
        var system = EventSystem.current;
        if (system == null) return false;
        var hits = new List<RaycastResult>();
        system.RaycastAll(new PointerEventData(system) { position = p }, hits);
        return hits.Count > 0 && hits[0].sceneObject == sceneObject;
    }

    /// <summary>The object's world position plus its rect's centre scaled by its overall scale (on a screen canvas: its centre in pixels).</summary>
    private static Vector2 GetScreenPosition(SceneObject target)
    {
        var rt = (RectTransform)target.transform;
        var scale = rt.lossyScale;
        var p = rt.position;
        var c = rt.rect.center;
        return new Vector2(p.x + c.x * scale.x, p.y + c.y * scale.y);
    }

    private static RaycastResult GetRaycastResult(SceneObject target) => new()
    {
        sceneObject = target,
        module = target.GetComponentInParent<BaseRaycaster>(),
        screenPosition = GetScreenPosition(target),
    };

    private static PointerEventData GetClickEventData(RaycastResult hit) => new(EventSystem.current)
    {
        clickCount = 1,
        pressPosition = hit.screenPosition,
        position = hit.screenPosition,
        rawPointerPress = hit.sceneObject,
        pointerPress = hit.sceneObject,
        pointerEnter = hit.sceneObject,
        pointerPressRaycast = hit,
        pointerCurrentRaycast = hit,
    };
}
