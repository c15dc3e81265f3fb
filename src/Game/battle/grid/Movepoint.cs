using Engine;

/// <summary>A board cell.</summary>
public partial class Movepoint : Behaviour
{
    /// <summary>The marker child "UI_Area_Move" that shows the cell as reachable; null when there is none.</summary>
    public Transform? area;

    /// <summary>The selected unit may be dropped on this cell.</summary>
    public bool movable { get; set; }

    protected override void Awake() => area = transform.Find("UI_Area_Move");

    public void ShowArea(bool show) => area?.sceneObject.SetActive(show);
}
