namespace Engine;

/// <summary>What the system clipboard holds (the platform's).</summary>
public static class Clipboard
{
    public static string text
    {
        get => Platform.current.clipboardText;
        set => Platform.current.clipboardText = value ?? "";
    }
}

/// <summary>
/// A single-line text entry. A press focuses it; while focused it takes typed characters (up to
/// <see cref="characterLimit"/>), moves the caret with the arrow, Home and End keys (Shift selects),
/// deletes with Backspace and Delete, selects all, copies, cuts and pastes with Ctrl+A/C/X/V, and
/// submits with Return. Leaving it (Return, or a press elsewhere) raises <see cref="onEndEdit"/>.
/// While focused it shows a blinking caret, or the selection highlighted behind the text.
/// </summary>
public sealed class InputField : Selectable, ISubmitHandler
{
    [SerializeField] private string _text = "";
    /// <summary>The text that shows the content (its string is kept in step).</summary>
    public Text? textComponent;
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder;
    /// <summary>0: no limit.</summary>
    public int characterLimit;
    /// <summary>Focusable and selectable but not editable.</summary>
    public bool readOnly;
    public EventBinding<string> onValueChanged = new();
    public EventBinding<string> onEndEdit = new();
    public EventBinding<string> onSubmit = new();
    public Color caretColor = Color.FromBytes(50, 50, 50);
    public Color selectionColor = Color.FromBytes(168, 206, 255, 192);
    /// <summary>Blinks per second; 0 keeps the caret lit.</summary>
    public float caretBlinkRate = 0.85f;
    /// <summary>In canvas units.</summary>
    public float caretWidth = 1f;

    private int _anchor, _caret;
    private float _blinkStart;

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Caret position in characters; a selection runs from the anchor to the caret.</summary>
    public int caretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); RestartBlink(); }
    }

    public int selectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }
    public int selectionFocusPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    public string selectedText => _text.Substring(Math.Min(_anchor, _caret), Math.Abs(_caret - _anchor));

    /// <summary>
    /// Whether the caret shows now: while focused with nothing selected, lit for the first half of each
    /// blink. Blinks count in real time (unscaled) from the last focus, edit or caret move.
    /// </summary>
    public bool caretVisible =>
        isFocused && _anchor == _caret && (caretBlinkRate <= 0 || (Time.unscaledTime - _blinkStart) * caretBlinkRate % 1f < 0.5f);

    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isFocused = true;
        _anchor = 0;
        _caret = _text.Length;
        RestartBlink();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    public void SelectAll() { _anchor = 0; _caret = _text.Length; }

    private void SetText(string value, bool notify)
    {
        value ??= "";
        value = value.Replace("\r", "").Replace("\n", "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    private void Show()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable() && !isFocused) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData e) => DeactivateInputField();

    /// <summary>Enter or Space on the field selected from the keyboard starts editing it (that key types nothing).</summary>
    public void OnSubmit(BaseEventData e)
    {
        if (!IsInteractable() || isFocused) return;
        ActivateInputField();
        _submittedFrame = Time.frameCount;
    }

    private int _submittedFrame = -1;

    protected override void Update()
    {
        base.Update();
        if (!isFocused || _submittedFrame == Time.frameCount) return;
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.GetKeyDown(Key.A)) SelectAll();
        if (ctrl && Input.GetKeyDown(Key.C) && _anchor != _caret) Clipboard.text = selectedText;
        if (!readOnly)
        {
            if (ctrl && Input.GetKeyDown(Key.X) && _anchor != _caret) { Clipboard.text = selectedText; Replace(""); }
            if (ctrl && Input.GetKeyDown(Key.V)) Replace(Clipboard.text);
            for (var n = Input.GetKeyDownCount(Key.Backspace); n > 0; n--) Erase(-1);
            for (var n = Input.GetKeyDownCount(Key.Delete); n > 0; n--) Erase(1);
            foreach (var ch in Input.inputString)
                if (!char.IsControl(ch)) Replace(ch.ToString());
        }
        for (var n = Input.GetKeyDownCount(Key.LeftArrow); n > 0; n--) MoveCaret(_caret - 1, shift);
        for (var n = Input.GetKeyDownCount(Key.RightArrow); n > 0; n--) MoveCaret(_caret + 1, shift);
        if (Input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (Input.GetKeyDown(Key.End)) MoveCaret(_text.Length, shift);
        if (Input.GetKeyDown(Key.Return))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
        }
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        RestartBlink();
    }

    private void RestartBlink() => _blinkStart = Time.unscaledTime;

    /// <summary>Draws the selection highlight or the caret over the text's lines (before the text, so it stays readable).</summary>
    internal void DrawEditing(in UIDrawContext ctx)
    {
        if (!isFocused || textComponent is not { isActiveAndEnabled: true } label) return;
        var placed = label.Place(ctx);
        if (_anchor == _caret)
        {
            if (!caretVisible) return;
            var line = placed.LineAt(_caret);
            var width = MathF.Max(1, caretWidth * placed.scale);
            ctx.surface.FillRect(new Rect(placed.XAt(line, _caret), line.position.y - placed.lineHeight, width, placed.lineHeight), Faded(caretColor, ctx.alpha));
            return;
        }
        int from = Math.Min(_anchor, _caret), to = Math.Max(_anchor, _caret);
        foreach (var line in placed.lines)
        {
            if (line.start + line.length < from || line.start >= to) continue;
            float x0 = placed.XAt(line, from), x1 = placed.XAt(line, to);
            if (x1 > x0) ctx.surface.FillRect(new Rect(x0, line.position.y - placed.lineHeight, x1 - x0, placed.lineHeight), Faded(selectionColor, ctx.alpha));
        }
    }

    private static Color Faded(Color c, float alpha) => new(c.r, c.g, c.b, c.a * alpha);

    /// <summary>Replaces the selection (or inserts at the caret), within the character limit.</summary>
    private void Replace(string insert)
    {
        insert = insert.Replace("\r", "").Replace("\n", "");
        int from = Math.Min(_anchor, _caret), to = Math.Max(_anchor, _caret);
        var kept = _text.Length - (to - from);
        if (characterLimit > 0) insert = insert[..Math.Min(insert.Length, Math.Max(0, characterLimit - kept))];
        if (insert.Length == 0 && from == to) return;
        var value = _text[..from] + insert + _text[to..];
        _anchor = _caret = from + insert.Length;
        RestartBlink();
        SetText(value, true);
    }

    private void Erase(int direction)
    {
        if (_anchor == _caret)
        {
            var at = direction < 0 ? _caret - 1 : _caret + 1;
            if (at < 0 || at > _text.Length) return;
            _anchor = at;
        }
        Replace("");
    }
}
