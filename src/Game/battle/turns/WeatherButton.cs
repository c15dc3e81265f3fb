using Engine;
using Muro;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The HUD's weather indicator: the time of day and the weather status in force, as its animator's
/// integers "Time" and "Status" and as a label ("Twilight / Rain") that follows the language.
/// </summary>
public class WeatherButton : Behaviour
{
    private static readonly string[] _timeIds = ["Day", "Twilight", "Night"];
    private static readonly string[] _statusIds = ["ClearDay", "Indoor", "Cloudy", "Rain", "Fog"];

    /// <summary>The label; when not set, the first text among the button's children.</summary>
    public Text? label;

    private int _time;
    private int _status;
    private bool _shown;

    // A board without a weather in force shows no empty indicator.
    protected override void Awake() => Show(_shown);

    protected override void OnEnable() => Language.onChanged += UpdateLabel;

    protected override void OnDisable() => Language.onChanged -= UpdateLabel;

    /// <summary>Shows time of day <paramref name="time"/> (0 to 2) and weather status <paramref name="status"/> (0 to 4).</summary>
    public void UpdateView(int time, int status)
    {
        _time = time;
        _status = status;
        UpdateIcon();
        UpdateLabel();
        Show(true);
    }

    private void Show(bool shown)
    {
        _shown = shown;
        foreach (var graphic in GetComponentsInChildren<Graphic>(true)) graphic.enabled = shown;
    }

    public void UpdateIcon()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.SetInteger("Time", _time);
        animator.SetInteger("Status", _status);
    }

    /// <exception cref="IndexOutOfRangeException">The time of day or the status is outside its table.</exception>
    public void UpdateLabel()
    {
        label ??= GetComponentInChildren<Text>(true);
        var text = Language.GetText(GetTimeID(), "Info_data", false) + " / " + Language.GetText(GetStatusID(), "Info_data", false);
        if (label != null) label.text = text;
        Log.Info("天氣變更：" + text);
    }

    public string GetTimeID() =>
        _time >= 0 && _time < _timeIds.Length ? _timeIds[_time] : throw new IndexOutOfRangeException("未知的天氣時間？");

    public string GetStatusID() =>
        _status >= 0 && _status < _statusIds.Length ? _statusIds[_status] : throw new IndexOutOfRangeException("未知的天氣狀態？");
}
