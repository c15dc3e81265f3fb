namespace Engine;

/// <summary>Tints a selectable's target graphic takes in each state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    /// <summary>
    /// The red, green and blue of every state's tint are multiplied by this, so a tint can also
    /// brighten: with 1.5, a normal tint of #AAAAAA leaves the graphic as it is and a highlighted
    /// #FFFFFF lights it. 0 counts as 1.
    /// </summary>
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// A control the pointer can highlight and press, and the keyboard can select (the event system's
/// navigation). Its target graphic is tinted by state: highlighted under the pointer and while
/// selected from the keyboard. When not interactable (itself or through a canvas group) it ignores both.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    [SerializeField] private bool _interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    private bool _pointerInside, _pointerDown;
    // The canvas groups above, nearest first, up to one that ignores its parents: found again only
    // when a group is added, switched or moved, or this object moves.
    private readonly List<CanvasGroup> _groups = new();
    private int _groupsVersion = -1;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        var version = World.current.canvasGroupVersion;
        if (version != _groupsVersion) FindGroups(version);
        foreach (var g in _groups)
        {
            if (g.destroyed || !g.enabledCalled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }

    private void FindGroups(int version)
    {
        _groupsVersion = version;
        _groups.Clear();
        for (var t = transform; t != null; t = t.parent)
            foreach (var c in t.sceneObject.components)
                if (c is CanvasGroup g && !g.destroyed) _groups.Add(g);
    }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside || isNavigationTarget ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Selected from the keyboard: arrows and Tab lead here, Enter and Space press it.</summary>
    public bool isNavigationTarget => EventSystem.current is { selectedByNavigation: true } es && es.currentSelectedObject == sceneObject;

    protected override void Awake()
    {
        if (transform is not RectTransform) sceneObject.AddComponent<RectTransform>();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _pointerDown = _pointerInside = false;
        ApplyTint();
    }

    // Picks up what changes without telling (the colours, a canvas group's flags); the tint is
    // written only when it differs.
    protected override void Update() => ApplyTint();

    private void ApplyTint()
    {
        if (targetGraphic == null) return;
        var tint = currentSelectionState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
        var m = colors.colorMultiplier > 0 ? colors.colorMultiplier : 1f;
        var shown = new Color(tint.r * m, tint.g * m, tint.b * m, tint.a);
        if (targetGraphic.tint != shown) targetGraphic.tint = shown;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        e.eventSystem?.SetSelectedObject(sceneObject);
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e) { _pointerDown = false; ApplyTint(); }
    public virtual void OnPointerEnter(PointerEventData e) { _pointerInside = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData e) { _pointerInside = false; ApplyTint(); }
    public virtual void OnSelect(BaseEventData e) { }
    public virtual void OnDeselect(BaseEventData e) { }
}

/// <summary>A pressable control: a click or a keyboard press while interactable raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public EventBinding onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left || !IsActive()) return;
        onClick.Invoke();
    }

    public void OnSubmit(BaseEventData e)
    {
        if (IsActive()) onClick.Invoke();
    }

    private bool IsActive() => isActiveAndEnabled && IsInteractable();
}

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/>, which shows its <see cref="graphic"/>
/// (the check mark) and raises <see cref="onValueChanged"/>.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private bool _isOn = true;
    /// <summary>Shown while on.</summary>
    public Graphic? graphic;
    public EventBinding<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising the event (display only).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public void OnSubmit(BaseEventData e)
    {
        if (isActiveAndEnabled && IsInteractable()) isOn = !isOn;
    }
}
