using Engine;

namespace Muro;

/// <summary>
/// Splits its text into pages at <see cref="splitter"/> and shows one page at a time; after every
/// page change it tells whether a previous and a next page exist. A text assigned by other code is
/// split again and shown from its first page.
/// </summary>
public class TextPageShower : Behaviour
{
    private const string PageSuffix = "\0\n (*´･д･)?";

    /// <summary>Page numbers beyond either end wrap around (else they stop at the ends).</summary>
    public bool loop = true;
    /// <summary>The page separator; it may contain line breaks.</summary>
    public string splitter = "|PageNext|";
    public EventBinding onHasNext = new();
    public EventBinding onNoNext = new();
    public EventBinding onHasPrevious = new();
    public EventBinding onNoPrevious = new();

    private Text? _text;
    private string[] _pages = Array.Empty<string>();
    private bool _changing;

    /// <summary>The page shown (-1 before the first).</summary>
    public int index { get; private set; } = -1;
    public int pageCount => _pages.Length;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        if (_text == null) return;
        _text.textSet += CheckRefresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_text != null) _text.textSet -= CheckRefresh;
    }

    public void GotoNext() => Goto(index + 1);
    public void GotoPrevious() => Goto(index - 1);

    /// <summary>Splits the current text into pages and shows the first.</summary>
    public void Refresh()
    {
        _pages = (_text?.text ?? "").Split(splitter);
        index = -1;
        Goto(0);
    }

    /// <summary>Shows a page; the number is wrapped or clamped first.</summary>
    public void Goto(int index)
    {
        if (_text == null) return;
        var i = CorrectIndex(index);
        if (i == this.index) return;
        this.index = i;
        _changing = true;
        try { _text.text = _pages[i] + PageSuffix; }
        finally { _changing = false; }
        InvokeEvents();
    }

    private int CorrectIndex(int i)
    {
        var count = _pages.Length;
        if (count < 2) return 0;
        if (!loop) return Math.Clamp(i, 0, count - 1);
        return (i % count + count) % count;
    }

    private void InvokeEvents()
    {
        (CorrectIndex(index - 1) == index ? onNoPrevious : onHasPrevious).Invoke();
        (CorrectIndex(index + 1) == index ? onNoNext : onHasNext).Invoke();
    }

    private void CheckRefresh(Text _)
    {
        if (!_changing) Refresh();
    }
}
