using Engine;

/// <summary>A unit's action controller, used alike by touch input and the AI.</summary>
public partial class Drag : Behaviour
{
    /// <summary>Names of the unit's skill-button objects, in its active-skill order.</summary>
    public List<string?> SkillList = new();

    /// <summary>Flank damage this unit would take as a target, for its HP-bar preview.</summary>
    public int CollaborationReDamage;

    public List<string?> SkillList1 { get => SkillList; set => SkillList = value; }
    public int CollaborationReDamage1 { get => CollaborationReDamage; set => CollaborationReDamage = value; }

    public SaveData.DragSaveClass saveDrag() => new() { Name = sceneObject.name, SkillList1 = SkillList };

    public void loadDrag(SaveData.DragSaveClass entry) => SkillList = entry.SkillList1;
}
