using System.Globalization;
using Engine;
using Muro;

/// <summary>
/// A board cell. Named after its world x and y ("812" for (8, 12)) before its first frame, so
/// forced movement finds cells by name; its marker child "UI_Area_Move" shows it as reachable.
/// A press on it while no unit is part-way through its action clears the selection.
/// </summary>
public partial class Movepoint : Behaviour, IPointerDownHandler
{
    public const string AREA_NAME = "UI_Area_Move";

    /// <summary>The marker child that shows the cell as reachable; null when there is none.</summary>
    public Transform? area;

    /// <summary>The selected unit may be dropped on this cell.</summary>
    public bool movable { get; set; }

    protected override void Awake()
    {
        area = transform.Find(AREA_NAME);
        ShowArea(false);
        movable = false;
    }

    protected override void Start()
    {
        var p = transform.position;
        name = p.x.ToString(CultureInfo.InvariantCulture) + p.y.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowArea(bool show) => area?.sceneObject.SetActive(show);

    /// <summary>Hidden and not movable.</summary>
    public void Refresh()
    {
        ShowArea(false);
        movable = false;
    }

    /// <summary>Shown; movable too when <paramref name="markMovable"/> (false leaves it as it was).</summary>
    public void MoveOk(bool markMovable)
    {
        ShowArea(true);
        if (markMovable) movable = true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        var turns = ComponentFinder<RoundCountrol>.current;
        if (turns != null && turns.ActiveControlPoint1 != 0) return;
        ObjectSelector.selected = null;
    }
}
