using Engine;

// What the turn controller asks of the stage at a phase: the unit whose property page is offered.
public partial class MapControl
{
    /// <summary>The property page offers <paramref name="obj"/>'s details.</summary>
    public void GetProperty_Detail_Name(SceneObject obj) => Property_Name = obj;
}
