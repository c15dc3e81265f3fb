using Engine;

// What the turn controller asks of the stage at a phase: the unit whose property page is offered, the round's dialogue.
public partial class MapControl
{
    /// <summary>The property page offers <paramref name="obj"/>'s details.</summary>
    public void GetProperty_Detail_Name(SceneObject obj) => Property_Name = obj;

    /// <summary>Shows the first remaining stage dialogue of the round; true when one was shown. No dialogue is shown here.</summary>
    public bool CheckDialogue(int round) => false;

    /// <summary>The same for a computer phase.</summary>
    public bool AutoCheckDialogue(int round) => false;
}
