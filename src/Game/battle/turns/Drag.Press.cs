using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// The press on a unit: its reach and its range tiles; the drag and the release that follow it.
public partial class Drag
{
    private const string _RANGE_PLACE = "RangePlace";

    /// <summary>Where "RangePlace" waits while the tiles are hidden: far behind the camera.</summary>
    private static readonly Vector3 _HIDDEN = new(0, 0, -100000);

    public RoundCountrol? roundCountrol;
    public MapControl? mapControl;
    public PlayerPoint? playerPoint;

    /// <summary>The unit's cell at the last press (each component rounded half to even): where a refused drop puts it back.</summary>
    public Vector3 original;

    public Animator? ani;

    /// <summary>The board cells the unit may move to now.</summary>
    public List<SceneObject> MoveListUse = new();

    /// <summary>At the last press that got that far, the unit could still act this round.</summary>
    public bool Check;

    /// <summary>The facing of direction skills.</summary>
    public MoveDirection Direction = MoveDirection.Up;

    /// <summary>The unit's child that holds its range tiles.</summary>
    public Transform? RangePlace;

    /// <summary>Range tiles were laid since the last drop.</summary>
    public bool Rangebool;

    /// <summary>A press is under way.</summary>
    public bool isMouseDown;

    public Vector3 Original { get => original; set => original = value; }
    public Animator? Ani => ani;

    /// <summary>The facing of direction skills; None is taken as Up.</summary>
    public MoveDirection Direction1
    {
        get => Direction;
        set => Direction = value == MoveDirection.None ? MoveDirection.Up : value;
    }

    protected override void Awake()
    {
        roundCountrol = ComponentFinder<RoundCountrol>.current;
        mapControl = ComponentFinder<MapControl>.current;
        playerPoint = GetComponent<PlayerPoint>();
        ani = GetComponent<Animator>();
        RangePlace = transform.Find(_RANGE_PLACE);
    }

    private RoundCountrol Turns => roundCountrol != null ? roundCountrol
        : roundCountrol = ComponentFinder<RoundCountrol>.current ?? throw new InvalidOperationException("戰場缺少 RoundCountrol！");

    private PropertyBasic Record => (playerPoint ??= GetComponent<PlayerPoint>())!.GetData();

    // ---- press -----------------------------------------------------------------------------------

    /// <summary>A press on the unit (bound in the unit's template).</summary>
    public void MouseDown() => TempMouseDownReturnWhyNotCreateRangePlace();

    /// <summary>
    /// The press guards, then the unit's reach (movable) and its range tiles. A refused press that
    /// may not move the unit still shows its reach and its range.
    /// </summary>
    private bool TempMouseDownReturnWhyNotCreateRangePlace()
    {
        if (isMouseDown) return LogWhyNotCreate("isMouseDown");
        isMouseDown = true;
        ObjectSelector.selected = sceneObject;
        original = MathExtension.ToRound(transform.position);
        var turns = Turns;
        turns.ClearAllPreview();
        if (!turns.FriendlyActiveCheck()) return LogWhyNotCreate("!roundCountrol.FriendlyActiveCheck()");
        if (turns.AutoActive1)
        {
            turns.TriggerName = "";
            return LogWhyNotCreate("roundCountrol.AutoActive1");
        }
        ani?.SetBool("Idle", false);
        if (turns.ActiveControlPoint1 == 0) Ref();
        if (turns.TriggerName != name && turns.ActiveControlPoint1 == 0)
        {
            turns.TriggerName = name;
            RefreshCells();
        }
        if (turns.ActiveControlPoint1 == 1) return LogWhyNotCreate("roundCountrol.ActiveControlPoint1 == 1");
        if (Record.AutoActiveFlag1)
        {
            turns.TriggerName = "";
            RecheckRoundOverTarget();
            return LogWhyNotCreate("playerPoint.GetData().AutoActiveFlag1");
        }
        if (!OnActingSide())
        {
            RecheckRoundOverTarget();
            turns.TriggerName = "";
            var reason = "現在不是我的回合 " + turns.NowActive;
            Log.Info(reason);
            return LogWhyNotCreate(reason);
        }
        Check = turns.CheckRoundCanMove(name, tag);
        if (!Check)
        {
            turns.TriggerName = "";
            RecheckRoundOverTarget();
            return LogWhyNotCreate("!roundCountrol.CheckRoundCanMove(gameObject.name, gameObject.tag)");
        }
        Move3.MoveCheck(sceneObject);
        CanMovePlace();
        CreateRangePlace(false);
        if (MoveListUse.Count == 0) ReCheckCall();
        return false;
    }

    /// <summary>A refused press still shows what the unit could do: its reach (not movable) and its range.</summary>
    public void RecheckRoundOverTarget()
    {
        ClearRangePlace();
        Rangebool = false;
        Move3.MoveReCheck(sceneObject);
        CreateRangePlace(false);
    }

    /// <summary>Clears the selection state: cells, every unit's tiles, field objects, the move cells, the target and the selected unit.</summary>
    public void Ref()
    {
        RefreshCells();
        foreach (var unit in MapUtility.FindRoles(true)) unit.GetComponent<Drag>()?.ClearRangePlace();
        foreach (var touch in MapUtility.FindTouches()) touch.GetComponent<SceneTouch>()?.ActiveParOver();
        MoveListUse = new();
        var turns = Turns;
        turns.ATKName1 = "";
        turns.TriggerName = "";
        turns.ActiveControlPoint1 = 0;
    }

    /// <summary>Logs why no range tiles were laid; always false.</summary>
    public bool LogWhyNotCreate(string reason)
    {
        Log.Info(string.Format("預覽格子取消產生：{0}，{1}", name, reason));
        return false;
    }

    // ---- range tiles -----------------------------------------------------------------------------

    /// <summary>Lays the range tiles of the unit's skill, unless they are there already (and not forced).</summary>
    public void CreateRangePlace(bool force)
    {
        if (Rangebool && !force)
        {
            var laid = RangePlace != null ? RangePlace.childCount : 0;
            LogWhyNotCreate("(Rangebool && !force)，身上有 " + laid);
            if (laid > 0) return;
        }
        Rangebool = true;
        var skill = RangeSkill();
        var turns = Turns;
        turns.mage = skill;
        turns.Main = sceneObject;
        ShowRangePlace(true);
        CreateLattice(skill);
    }

    /// <summary>Gives every range tile back to the pool; a tile the pool does not know is destroyed.</summary>
    public void ClearRangePlace()
    {
        if (RangePlace == null || RangePlace.childCount == 0) return;
        Log.Info(string.Format("刪除預覽格子：{0}，@{1}", name, Time.frameCount));
        foreach (var tile in RangePlace.Children().ToList())
            if (!ResourcePool.Release(tile.sceneObject)) EngineObject.Destroy(tile.sceneObject);
    }

    /// <summary>Shows or hides the range tiles without taking them away: hidden, they wait out of view.</summary>
    public void ShowRangePlace(bool show)
    {
        if (RangePlace != null) RangePlace.localPosition = show ? Vector3.zero : _HIDDEN;
        Log.Info(string.Format("{0}預覽格子：{1}，@{2}", show ? "顯示" : "隱藏", name, Time.frameCount));
    }

    /// <summary>Adds every movable cell to the unit's move cells and returns them.</summary>
    public List<SceneObject> CanMovePlace()
    {
        foreach (var grid in MapUtility.FindGrids())
            if (grid.GetComponent<Movepoint>() is { movable: true }) MoveListUse.Add(grid);
        return MoveListUse;
    }

    /// <summary>The unit stands on one of its move cells.</summary>
    public bool CheckMainPlace()
    {
        var cell = MapUtility.GetGrid(sceneObject);
        for (var i = 0; i < MoveListUse.Count; i++)
            if (MapUtility.GetGrid(MoveListUse[i]) == cell) return true;
        return false;
    }

    /// <summary>Lets every range tile look for targets wherever the unit stands (it has no cell to move to).</summary>
    public void ReCheckCall()
    {
        if (RangePlace == null) return;
        foreach (var tile in RangePlace.Children())
            if (tile.sceneObject.GetComponent<UI_Range>() is { } range) range.CannotMove = true;
    }

    /// <summary>The skill whose tiles a press lays: the only one, else the one in the AI's current slot, else a default.</summary>
    private Magie RangeSkill()
    {
        var skills = Record.ActiveSkill1;
        if (skills.Count == 1) return skills.Values.First();
        var slot = playerPoint!.AutoCount1;
        foreach (var skill in skills.Values)
            if (skill.Space == slot) return skill;
        return new Magie();
    }

    // ---- drag and release --------------------------------------------------------------------------

    /// <summary>One drag step: a unit of the acting side that may still act follows the pointer, and the cancel area comes on.</summary>
    public void MouseDrag()
    {
        if (!OnActingSide()) return;
        ani?.SetBool("Drag", true);
        if (!Check || Turns.ActiveControlPoint1 == 1) return;
        MapUtility.FollowCursor(transform);
        var cancel = ComponentFinder<CancelArea>.current;
        if (cancel != null) cancel.enabled = true;
    }

    /// <summary>
    /// The release: the press ends and the cancel area goes off; a unit that may act is put back on
    /// its cell (the move itself is not made here).
    /// </summary>
    public void MouseUp()
    {
        isMouseDown = false;
        var cancel = ComponentFinder<CancelArea>.current;
        if (cancel != null) cancel.enabled = false;
        var turns = Turns;
        if (turns.AutoActive1) return;
        ani?.SetBool("Drag", false);
        if (!OnActingSide()) return;
        CanMovePlace();
        if (!Check || turns.ActiveControlPoint1 == 1) return;
        Backpostion();
        ani?.SetBool("Idle", false);
        Rangebool = false;
    }

    /// <summary>Puts the unit back where the press found it.</summary>
    public void Backpostion()
    {
        Log.Info("找不到對象!回原位!");
        transform.position = original;
    }

    // A press that was never dragged ends once nothing is held any more.
    protected override void LateUpdate()
    {
        if (isMouseDown && !Input.anyKey) MouseUp();
    }

    /// <summary>The unit is on the side whose turn it is.</summary>
    private bool OnActingSide()
    {
        var now = Turns.NowActive;
        return (now == 1 && MapUtility.IsPlayer(sceneObject)) || (now == 0 && MapUtility.IsEnemy(sceneObject));
    }

    private static void RefreshCells()
    {
        foreach (var grid in MapUtility.FindGrids()) grid.GetComponent<Movepoint>()?.Refresh();
    }
}
