namespace Engine;

/// <summary>
/// Shows one frame of a sprite sheet's grid on the sprite renderer of its object: frame
/// <see cref="frame"/> of the row <see cref="row"/> of <see cref="sheet"/>. Clips key the row by
/// name and the frame by number, so one clip plays every sheet cut in the same rows while each
/// object names its own sheet (units of many looks sharing one animator controller).
/// A frame past the row's end shows its last frame.
/// </summary>
public sealed class SheetSprite : Behaviour
{
    [SerializeField] private SpriteSheet? _sheet;
    [SerializeField] private string _row = "";
    [SerializeField] private int _frame;

    private SpriteRenderer? _renderer;
    // The frames of the row shown, looked up again only when the sheet or the row changes.
    private Sprite[] _frames = Array.Empty<Sprite>();
    private SpriteSheet? _framesSheet;
    private string? _framesRow;

    public SpriteSheet? sheet
    {
        get => _sheet;
        set
        {
            if (ReferenceEquals(_sheet, value)) return;
            _sheet = value;
            Show();
        }
    }

    public string row
    {
        get => _row;
        set
        {
            value ??= "";
            if (_row == value) return;
            _row = value;
            Show();
        }
    }

    public int frame
    {
        get => _frame;
        set
        {
            if (_frame == value) return;
            _frame = value;
            Show();
        }
    }

    protected override void Awake() => Show();

    private void Show()
    {
        if (!ReferenceEquals(_framesSheet, _sheet) || !ReferenceEquals(_framesRow, _row))
        {
            _framesSheet = _sheet;
            _framesRow = _row;
            _frames = _sheet?.Frames(_row) ?? Array.Empty<Sprite>();
            if (_sheet != null && _row.Length > 0 && _frames.Length == 0)
                Log.Error($"{name}: sprite sheet '{_sheet.name}' has no row '{_row}'");
        }
        if (_frames.Length == 0) return;
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer != null) _renderer.sprite = _frames[Math.Clamp(_frame, 0, _frames.Length - 1)];
    }
}
