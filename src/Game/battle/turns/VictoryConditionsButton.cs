using System.Collections;
using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The HUD button that lists the stage's victory and defeat conditions in force (with the battle's
/// place in a chain) on the "InfoSE" panel; it can open by itself <see cref="autoShow"/> seconds
/// after the battle starts, and then marks itself with <see cref="highlight"/> until the next press.
/// </summary>
public class VictoryConditionsButton : Behaviour, IPointerClickHandler
{
    public const string PANEL = "InfoSE";

    /// <summary>Switched on when the conditions are shown, off at the next press; none: no marker.</summary>
    public SceneObject? highlight;

    /// <summary>Seconds after the button starts before the conditions show by themselves; negative: never.</summary>
    public float autoShow = -1f;

    protected override void Start()
    {
        if (autoShow >= 0f) StartRoutine(WaitAutoShow());
    }

    public void OnPointerClick(PointerEventData e) => ShowConditions();

    /// <summary>Shows the conditions on the panel, ends a pending automatic show and lights the highlight.</summary>
    public void ShowConditions()
    {
        InformationPanel.Show(PANEL, [GetFullText]);
        StopAllRoutines();
        StartRoutine(WaitHighlight());
    }

    /// <summary>The series line, the victory conditions and the defeat conditions in force; none without a battle-map controller.</summary>
    public string? GetFullText()
    {
        var map = ComponentFinder<MapControl>.Find().FirstOrDefault();
        if (map == null) return null;
        var lines = new List<string>();
        var series = MapSeriesField.GetText();
        if (series.Length > 0) lines.Add(series);
        lines.Add(Text("VictoryName"));
        lines.AddRange(GetConditions(map.WinActiveList1));
        lines.Add("");
        lines.Add(Text("FailName"));
        lines.AddRange(GetConditions(map.LoseActiveList1));
        return string.Join("\n", lines);
    }

    /// <summary>The texts of <paramref name="conditions"/> in list order, trimmed; empty ones left out.</summary>
    public static List<string> GetConditions(IEnumerable<MapControl.MapWinOrLoseControl> conditions)
    {
        var texts = new List<string>();
        foreach (var condition in conditions)
        {
            var text = string.IsNullOrEmpty(condition.ID1) ? "" : Text(condition.ID1).Trim();
            if (text.Length > 0) texts.Add(text);
        }
        return texts;
    }

    /// <summary>Lights the highlight until the pointer, once let go, is pressed again.</summary>
    public IEnumerator WaitHighlight()
    {
        if (highlight == null) yield break;
        highlight.SetActive(true);
        while (Input.GetMouseButton(0)) yield return null;
        while (!Input.GetMouseButton(0)) yield return null;
        highlight.SetActive(false);
    }

    private IEnumerator WaitAutoShow()
    {
        yield return null;
        yield return new WaitForSeconds(autoShow);
        ShowConditions();
    }

    private static string Text(string id) => Language.GetText(id, "Info_data", false);
}
