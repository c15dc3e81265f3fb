using System.Collections;
using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// The press on a unit: its reach and its range tiles; the drag and the drop that follow it.
public partial class Drag
{
    public const string FOCUS_MARKER = "LoadBar02";

    private const string _RANGE_PLACE = "RangePlace";

    /// <summary>How far (world units) a unit is dragged from its cell before the flank preview follows it.</summary>
    private const float _FLANK_ARM_DISTANCE = 0.5f;

    /// <summary>Where "RangePlace" waits while the tiles are hidden: far behind the camera.</summary>
    private static readonly Vector3 _HIDDEN = new(0, 0, -100000);

    // The routine that ends a press at the end of the frame in which nothing is held any more.
    private Routine? _releaseWatch;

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

    private MapControl? Map => mapControl != null ? mapControl : mapControl = ComponentFinder<MapControl>.current;

    private PlayerPoint Point => playerPoint != null ? playerPoint : playerPoint = GetComponent<PlayerPoint>()!;

    private PropertyBasic Record => Point.GetData();

    // ---- press -----------------------------------------------------------------------------------

    /// <summary>A press on the unit (bound in the unit's template).</summary>
    public void MouseDown() => TempMouseDownReturnWhyNotCreateRangePlace();

    /// <summary>
    /// The press guards, in their order, then the unit's reach (movable), its range tiles and the
    /// flank preview of its cell. A refused press that may not move the unit still shows its reach
    /// and its range. Always false.
    /// </summary>
    private bool TempMouseDownReturnWhyNotCreateRangePlace()
    {
        if (isMouseDown) return LogWhyNotCreate("isMouseDown");
        isMouseDown = true;
        WatchRelease();
        ObjectSelector.selected = sceneObject;
        original = MathExtension.ToRound(transform.position);
        Cleararrow();
        var turns = Turns;
        turns.ClearAllPreview();
        Map?.GetProperty_Detail_Name(sceneObject);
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
            MapUtility.ShowRoleCommand(Record);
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
        MapUtility.ShowSelectHelp(sceneObject);
        Move3.MoveCheck(sceneObject);
        CanMovePlace();
        CreateRangePlace(false);
        if (MoveListUse.Count == 0) ReCheckCall();
        CollaborationAttackRecheck(true);
        return false;
    }

    /// <summary>A refused press still shows what the unit could do: its reach (not movable), its range and its flank preview.</summary>
    public void RecheckRoundOverTarget()
    {
        ClearRangePlace();
        Rangebool = false;
        Move3.MoveReCheck(sceneObject);
        CreateRangePlace(false);
        CollaborationAttackRecheck(false);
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

    // ---- drag and drop -----------------------------------------------------------------------------

    /// <summary>
    /// One drag step: a unit of the acting side that may still act follows the pointer, with the
    /// focus marker under it while it is over one of its move cells and the cancel area on; half a
    /// cell away from where it was pressed, the flank preview starts to follow it.
    /// </summary>
    public void MouseDrag()
    {
        if (!OnActingSide()) return;
        if (ani != null && !ani.GetBool("Drag")) MapUtility.ShowMoveHelp(sceneObject);
        ani?.SetBool("Drag", true);
        if (!Check || Turns.ActiveControlPoint1 == 1) return;
        MapUtility.FollowCursor(transform);
        ShowBlueFocus(CheckMainPlace());
        var cancel = ComponentFinder<CancelArea>.current;
        if (cancel != null) cancel.enabled = true;
        if (Vector3.Distance(transform.position, original) >= _FLANK_ARM_DISTANCE && Collaborationtrigger)
        {
            Collaboration = true;
            Collaborationtrigger = false;
            Cleararrow();
        }
    }

    /// <summary>Shows the focus marker on the cell under the unit, or gives it back to the pool.</summary>
    public void ShowBlueFocus(bool show)
    {
        if (!show)
        {
            if (blueFocus != null) ResourcePool.Release(blueFocus.sceneObject);
            blueFocus = null;
            return;
        }
        if (blueFocus == null) blueFocus = ResourcePool.Require(FOCUS_MARKER, null, Vector3.zero).transform;
        var cell = MapUtility.GetGrid(sceneObject);
        var place = new Vector3(cell.x, cell.y, transform.position.z);
        if (!blueFocus.position.Equals(place)) blueFocus.position = place;
    }

    /// <summary>
    /// The drop: the press and the flank preview end; a unit of the acting side that may act
    /// settles exactly on the move cell under it and starts its action, or goes back where it was
    /// pressed when it is over no move cell or over that one.
    /// </summary>
    public void MouseUp()
    {
        isMouseDown = false;
        var cancel = ComponentFinder<CancelArea>.current;
        if (cancel != null) cancel.enabled = false;
        Collaboration = false;
        Collaborationtrigger = true;
        ShowBlueFocus(false);
        var turns = Turns;
        if (turns.AutoActive1) return;
        ani?.SetBool("Drag", false);
        if (!OnActingSide()) return;
        CanMovePlace();
        if (!Check || turns.ActiveControlPoint1 == 1) return;
        MapUtility.ShowSelectHelp(sceneObject);
        var cell = MapUtility.GetGrid(sceneObject);
        var candidate = MoveListUse.Find(c => MathExtension.ToGrid(c.transform.position) == cell);
        if (candidate == null || MathExtension.ToGrid(candidate.transform.position) == MathExtension.ToGrid(original))
        {
            Backpostion();
        }
        else
        {
            turns.ClearAllPreview();
            var target = candidate.transform.position;
            transform.position = new Vector3(target.x, target.y, 0);
            transform.localPosition = new Vector3(transform.position.x, transform.position.y, 0);
            turns.ActiveControlPoint1 = 1;
            Log.Info("目前的位置是可以移動的地方當下座標位置為：" + transform.position);
            if (!IsAimedStyle(PlayerSkill(Record).Magiestyle)) ClearRangePlace();
            checkdialogue();
        }
        Log.Info("有沒有衝到下面來!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!");
        ani?.SetBool("Idle", false);
        Rangebool = false;
    }

    /// <summary>Puts the unit back where the press found it, with the flank preview of that cell.</summary>
    public void Backpostion()
    {
        Log.Info("找不到對象!回原位!");
        transform.position = original;
        ShowBlueFocus(false);
        CollaborationAttackRecheck(true);
    }

    // A press that was never dragged ends at the end of the frame in which nothing is held any more.
    private void WatchRelease()
    {
        if (_releaseWatch is { isDone: false }) return;
        _releaseWatch = StartRoutine(WaitRelease());
    }

    private IEnumerator WaitRelease()
    {
        while (isMouseDown)
        {
            yield return WaitForEndOfFrame.instance;
            if (isMouseDown && !Input.anyKey) MouseUp();
        }
    }

    // ---- every frame -----------------------------------------------------------------------------

    // The flank preview follows a dragged unit over its move cells, and its arrows go once the unit
    // leaves the cell they were drawn for; both wait while a target check of a range tile is open.
    protected override void Update()
    {
        if (!Collaboration && !CollaborationClearMainArrow) return;
        if (Turns.TouchFlag1) return;
        if (Collaboration && CheckMainPlace()) CollaborationAttackRecheck(false);
        if (CollaborationClearMainArrow) MainTargetClearArrow();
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
