using Engine;
using Muro;

/// <summary>
/// A text that shows where the current battle stands in its chain of battles ("BattleSeries" and,
/// in italics, order/total); empty for a battle that is not part of a chain of at least two. It
/// follows a change of language.
/// </summary>
public class MapSeriesField : Behaviour
{
    public const string SERIES_TEXT = "BattleSeries";

    // A new world (a new host) starts this run's state afresh.
    static MapSeriesField() => World.AddResetHook(() => (_scene, _series) = (null, null));

    // The scene the cached numbers belong to, and its numbers (none: no chain).
    private static string? _scene;
    private static (int order, int total)? _series;

    private Text? _text;
    private bool _listening;

    /// <summary>The current scene's place in its chain, or none when it is in no catalogue or not in a chain of two or more.</summary>
    public static (int order, int total)? GetSeries()
    {
        var entry = SceneData.FindAny(SceneSwitcher.current);
        if (entry == null || entry.seriesTotal < 2) return null;
        return (entry.seriesOrder, entry.seriesTotal);
    }

    /// <summary>The chain line of the current scene in the current language; empty when it is in no chain.</summary>
    public static string GetText()
    {
        var scene = SceneSwitcher.current;
        if (_scene != scene)
        {
            _scene = scene;
            _series = GetSeries();
        }
        if (_series is not { } series) return "";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}<i>{1}/{2}</i>",
            Language.GetText(SERIES_TEXT, "Info_data", false), series.order, series.total);
    }

    /// <summary>Shows the chain line in this object's text.</summary>
    public void UpdateField()
    {
        _text ??= GetComponent<Text>();
        if (_text != null) Language.Show(_text, GetText());
    }

    protected override void Start()
    {
        UpdateField();
        Language.onChanged += UpdateField;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) Language.onChanged -= UpdateField;
    }
}
