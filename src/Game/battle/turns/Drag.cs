using Engine;
using Muro;
using PropertyData;

/// <summary>
/// A unit's action controller, used alike by touch input and the AI: the press on the unit, its
/// drag and drop, its range tiles, its attack with the flank attacks before it, and its stand-by.
/// </summary>
public partial class Drag : Behaviour
{
    public RoundCountrol? roundCountrol;
    public MapControl? mapControl;
    public PlayerPoint? playerPoint;

    /// <summary>The unit's cell at the last press (each component rounded half to even): where a refused drop puts it back.</summary>
    public Vector3 original;

    public Animator? ani;

    /// <summary>Names of the unit's skill-button objects, in its active-skill order.</summary>
    public List<string?> SkillList = new();

    /// <summary>The board cells the unit may move to now.</summary>
    public List<SceneObject> MoveListUse = new();

    /// <summary>The focus marker under the dragged unit; none while hidden.</summary>
    public Transform? blueFocus;

    /// <summary>Flank damage this unit would take as a target, for its HP-bar preview.</summary>
    public int CollaborationReDamage;

    /// <summary>The opponents whose HP bars show this unit's flank preview.</summary>
    public List<SceneObject> OnlyCollaborationRecheck = new();

    /// <summary>At the last press that got that far, the unit could still act this round.</summary>
    public bool Check;

    /// <summary>The facing of direction skills.</summary>
    public MoveDirection Direction = MoveDirection.Up;

    /// <summary>The unit's child that holds its range tiles.</summary>
    public Transform? RangePlace;

    /// <summary>Range tiles were laid since the last drop.</summary>
    public bool Rangebool;

    /// <summary>The flank preview is armed: it follows the dragged unit every frame.</summary>
    public bool Collaboration;

    /// <summary>The next drag of half a cell may arm the flank preview.</summary>
    public bool Collaborationtrigger = true;

    /// <summary>The unit's local position when the flank preview was last drawn.</summary>
    public Vector3 CollaborationRePostion;

    /// <summary>Watch that position: the flank arrows go once the unit leaves it.</summary>
    public bool CollaborationClearMainArrow;

    /// <summary>A press is under way.</summary>
    public bool isMouseDown;

    public Vector3 Original { get => original; set => original = value; }
    public Animator? Ani => ani;
    public List<string?> SkillList1 { get => SkillList; set => SkillList = value; }
    public int CollaborationReDamage1 { get => CollaborationReDamage; set => CollaborationReDamage = value; }
    public List<SceneObject> OnlyCollaborationRecheck1 { get => OnlyCollaborationRecheck; set => OnlyCollaborationRecheck = value; }

    /// <summary>The facing of direction skills; None is taken as Up.</summary>
    public MoveDirection Direction1
    {
        get => Direction;
        set => Direction = value == MoveDirection.None ? MoveDirection.Up : value;
    }

    /// <summary>Whether two cells are side neighbours, and where the second stands as seen from the first.</summary>
#pragma warning disable CS8981 // the name the battle code knows the record by
    public struct checkplace
#pragma warning restore CS8981
    {
        public bool Check;

        /// <summary>1 below, 2 above, 3 left, 4 right; 0 when the cells are not side neighbours.</summary>
        public int Place;
    }

    public SaveData.DragSaveClass saveDrag() => new() { Name = sceneObject.name, SkillList1 = SkillList };

    public void loadDrag(SaveData.DragSaveClass entry) => SkillList = entry.SkillList1;
}
