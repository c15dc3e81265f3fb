using Engine;

// What the movers of forced movement hand back: the outcome of one unit's move and the groups of
// units moved together. Plain objects owned by whoever holds them; never saved.
public partial class MapControl
{
    /// <summary>The outcome of moving one unit.</summary>
    public sealed class MoveUseReturnCheck
    {
        private bool check;
        private List<MoveUseList> listall = new();
        private Vector2 Postion;
        private SceneObject? AttackTarget;

        /// <summary>The blocked-push resolution has moved the unit itself: the walk neither books nor moves it.</summary>
        public bool Check { get => check; set => check = value; }

        /// <summary>Groups of units moved together.</summary>
        public List<MoveUseList> Listall { get => listall; set => listall = value; }

        /// <summary>The unit's landing cell; (0, 0) means no landing to animate.</summary>
        public Vector2 Postion1 { get => Postion; set => Postion = value; }

        /// <summary>The unit a dry run found would be struck or would stop the move.</summary>
        public SceneObject? AttackTarget1 { get => AttackTarget; set => AttackTarget = value; }
    }

    /// <summary>One group of units moved together.</summary>
    public sealed class MoveUseList
    {
        private List<MoveUseCatch> list = new();

        public List<MoveUseCatch> List { get => list; set => list = value; }
    }

    /// <summary>One member of a group: the unit, its landing, its direction code and how far it may still go.</summary>
    public sealed class MoveUseCatch
    {
        private Vector2 postion;
        private SceneObject? obj;
        private int way;
        private int Rang;

        public Vector2 Postion { get => postion; set => postion = value; }
        public SceneObject? Obj { get => obj; set => obj = value; }
        public int Way { get => way; set => way = value; }
        public int Rang1 { get => Rang; set => Rang = value; }
    }
}
