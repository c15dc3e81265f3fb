using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The HUD button of the weather in force: its icon (the animator's ints "Time" and "Status") and
/// label ("time of day / weather"); a press shows on the "InfoSE" panel what the time of day and
/// the weather do to either side in this scene.
/// </summary>
public class WeatherButton : Behaviour, IPointerDownHandler
{
    public const string PANEL = "InfoSE";

    private static readonly string[] _TIMES = ["Day", "Twilight", "Night"];
    private static readonly string[] _STATUSES = ["ClearDay", "Indoor", "Cloudy", "Rain", "Fog"];

    /// <summary>The label; the first text among the children when not set.</summary>
    public Text? label;

    private int _time;
    private int _status;

    /// <summary>Shows a new weather: <paramref name="time"/> of day (0 day, 1 twilight, 2 night) and <paramref name="status"/> (0 clear … 4 fog).</summary>
    /// <exception cref="IndexOutOfRangeException">Either is outside its table; the icon is set already.</exception>
    public void UpdateView(int time, int status)
    {
        _time = time;
        _status = status;
        UpdateIcon();
        UpdateLabel();
    }

    public void UpdateIcon()
    {
        var animator = GetComponent<Animator>();
        if (animator == null || !animator.hasController) return;
        animator.SetInteger("Time", _time);
        animator.SetInteger("Status", _status);
    }

    public void UpdateLabel()
    {
        var text = Text(GetTimeID()) + " / " + Text(GetStatusID());
        label ??= GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) Language.Show(label, text);
        Log.Info("天氣變更：" + text);
    }

    /// <summary>The text id of the time of day.</summary>
    /// <exception cref="IndexOutOfRangeException">An unknown time of day.</exception>
    public string GetTimeID() =>
        _time >= 0 && _time < _TIMES.Length ? _TIMES[_time] : throw new IndexOutOfRangeException("未知的天氣時間？");

    /// <summary>The text id of the weather status.</summary>
    /// <exception cref="IndexOutOfRangeException">An unknown weather status.</exception>
    public string GetStatusID() =>
        _status >= 0 && _status < _STATUSES.Length ? _STATUSES[_status] : throw new IndexOutOfRangeException("未知的天氣狀態？");

    /// <summary>What the time of day and the weather do to the player's side and to the enemy, seven lines.</summary>
    public string GetFullText()
    {
        var time = GetTimeID();
        var status = GetStatusID();
        return string.Join("\n",
            Text(time) + ":", GetText(time, true), GetText(time, false),
            "",
            Text(status) + ":", GetText(status, true), GetText(status, false));
    }

    /// <summary>The scene's effect text of a time or status id for the player's side or the enemy ("{scene}_{id}_Player").</summary>
    public string GetText(string id, bool player) =>
        Text(string.Format("{0}_{1}_{2}", SceneSwitcher.current, id, player ? "Player" : "Enemy"));

    public void OnPointerDown(PointerEventData e) => InformationPanel.Show(PANEL, [GetFullText]);

    // Until the stage hands over its first weather the button shows day and clear skies.
    protected override void Start() => UpdateView(_time, _status);

    protected override void OnEnable() => Language.onChanged += OnLanguage;

    protected override void OnDisable() => Language.onChanged -= OnLanguage;

    // A weather outside the tables must not keep the other language handlers from running.
    private void OnLanguage()
    {
        try { UpdateLabel(); }
        catch (IndexOutOfRangeException e) { Log.Error(e.Message); }
    }

    private static string Text(string id) => Language.GetText(id, "Info_data", false);
}
