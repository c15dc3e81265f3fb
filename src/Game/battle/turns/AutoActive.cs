using Engine;
using Muro;

/// <summary>
/// The component that plays the computer-controlled units, one per battle scene: the enemies and
/// the allied units whose record has <c>AutoActiveFlag</c> set. The turn controller hands it one
/// unit at a time (<see cref="Think"/>); the unit chooses a target and a skill, or a cell to walk
/// to, acts through its own action controller as touch input does, and the controller is re-armed
/// once the action has played out. Nothing of it is saved.
/// </summary>
public partial class AutoActive : Behaviour
{
    /// <summary>A scene's rule for one named unit: a position to walk toward, or a target that takes priority over it.</summary>
    [Serializable]
    public sealed class RoleRule
    {
        /// <summary>The object name of the unit the rule applies to.</summary>
        public string name = "";

        /// <summary>A board position to walk toward; (0, 0) for none.</summary>
        public Vector2 postion;

        /// <summary>A unit's template name or a field object's object name; empty: the rule uses <see cref="postion"/>.</summary>
        public string Target = "";
    }

    /// <summary>Heal threshold, percent of maximum HP: a unit at or below it is in need.</summary>
    public int NeadHeal = 50;

    /// <summary>設定 NPC 規則，目標位置或目標對象，當有對象時優先</summary>
    public List<RoleRule> NPCRule = new();

    /// <summary>The unit being played.</summary>
    public SceneObject? Master;

    /// <summary>The chosen target: an opponent, a friend to heal, or the unit itself.</summary>
    public SceneObject? Enemy;

    /// <summary>The cell the unit walks to; none while it is not walking.</summary>
    public SceneObject? MovePlace;

    /// <summary>The button name of the chosen skill; empty when none.</summary>
    public string? SkillName = "";

    /// <summary>Distance of the best target candidate so far.</summary>
    public float EnemyDistance;

    /// <summary>Best target score so far; 0 while none is taken.</summary>
    public float TempDistance;

    /// <summary>The acting side has just been found finished.</summary>
    public bool LastOneFlag;

    /// <summary>One living unit of the acting side is left to act.</summary>
    public bool AlmostLastOne;

    /// <summary>The unit's skill-button names, in the order its buttons were made.</summary>
    public List<string?> SkillButton = new();

    /// <summary>At least one skill reaches a target from where the unit stands.</summary>
    public bool ActiveFlag;

    /// <summary>Skill-button name to the targets that skill would be used for, in the order gathered.</summary>
    public OrderedDictionary<string, List<SceneObject>> checkList = new();

    /// <summary>The turn controller, looked up when the component starts.</summary>
    public RoundCountrol? roundCountrol;

    public SceneObject? Master1 { get => Master; set => Master = value; }
    public string? SkillName1 { get => SkillName; set => SkillName = value; }
    public bool LastOneFlag1 { get => LastOneFlag; set => LastOneFlag = value; }
    public bool AlmostLastOne1 { get => AlmostLastOne; set => AlmostLastOne = value; }

    /// <summary>Extra seconds a forced move of the current action needs.</summary>
    public float Move_Time { get; set; }

    protected override void Start() => roundCountrol = ComponentFinder<RoundCountrol>.current;
}
