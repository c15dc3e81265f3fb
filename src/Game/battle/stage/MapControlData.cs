using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

/// <summary>
/// A battle scene's script of board changes, set in the scene: stones created and removed and named
/// units moved, at a round's player turn or when a named field object fires. A unit or field object
/// standing where a stone is created or a unit is moved to is pushed aside to the fallback cell, or
/// to the first free cell after it. Also where the stage's field objects may be placed at random.
/// </summary>
public class MapControlData : Behaviour
{
    private const int _ROUND_CHECK = 1, _TOUCH_CHECK = 2;
    private const int _CREATE = 1, _MOVE = 2, _REMOVE = 3;

    /// <summary>Fallback cells for what a change pushes aside; only the first is used.</summary>
    public List<Vector2> RoleGO = new();

    /// <summary>The script.</summary>
    public List<MapChangeItem> ItemList = new();

    /// <summary>Field objects the stage creates go on a random cell of <see cref="SceneObjPlace"/> instead of their own.</summary>
    public bool SceneObjRandomPlace;

    /// <summary>The cells field objects may be placed on; a cell taken by a field object leaves the list for the battle.</summary>
    public List<Vector2> SceneObjPlace = new();

    /// <summary>The units and field objects on the board, gathered at the start of each <see cref="Active"/>.</summary>
    [NonSerializedField] public SceneObject[] temp3 = [];

    /// <summary>Work list of <see cref="GetPostionS"/>.</summary>
    [NonSerializedField] public List<Vector2> PlaceList = new();

    /// <summary>What the pass under way pushes aside, in the order found.</summary>
    [NonSerializedField] public List<SceneObject> PlaceRoleList = new();

    /// <summary>One change of the script.</summary>
    [Serializable]
    public class MapChangeItem
    {
        /// <summary>True: the change runs when the field object <see cref="CallName"/> fires; false: at round <see cref="Round"/>.</summary>
        public bool CallIs;
        public string? CallName;
        /// <summary>1 create a stone, 2 move the unit <see cref="ItemName"/>, 3 remove the stone on <see cref="Place"/> (by round: create).</summary>
        public int code;
        /// <summary>0 when the battle scene starts, n at the start of the player's turn of round n.</summary>
        public int Round;
        /// <summary>The stone's template (also its name), or the scene object to move.</summary>
        public string? ItemName;
        public Vector2 Place;
    }

    protected override void Start() => Active(0, _ROUND_CHECK, "");

    /// <summary>
    /// Runs the changes of round <paramref name="code"/> (checkpoint 1: stones created, then units
    /// moved) or of the field object <paramref name="CallName"/> (checkpoint 2: stones created, units
    /// moved, stones removed); each pass ends by pushing aside what it found in its way.
    /// </summary>
    public void Active(int code, int checkpoint, string CallName)
    {
        GetAllList();
        if (ItemList.Count == 0) return;
        if (checkpoint == _ROUND_CHECK)
        {
            foreach (var item in ItemList)
                if (item.Round == code && item.code != _MOVE && !item.CallIs) CreateStone(item);
            CheckActivePotion(PlaceRoleList);
            foreach (var item in ItemList)
                if (item.Round == code && item.code == _MOVE && !item.CallIs && Movable(item)) MoveUnit(item);
            CheckActivePotion(PlaceRoleList);
            return;
        }
        if (checkpoint != _TOUCH_CHECK) return;
        foreach (var item in ItemList)
            if (item.code == _CREATE && item.CallIs && item.CallName == CallName) CreateStone(item);
        CheckActivePotion(PlaceRoleList);
        foreach (var item in ItemList)
            if (item.code == _MOVE && item.CallIs && item.CallName == CallName && Movable(item)) MoveUnit(item);
        CheckActivePotion(PlaceRoleList);
        var stones = MapUtility.FindStones().ToList();
        foreach (var item in ItemList)
        {
            if (item.code != _REMOVE || !item.CallIs || item.CallName != CallName)
            {
                Log.Info("不屬於範圍內" + item.Place.x + "," + item.Place.y);
                continue;
            }
            var stone = stones.Find(s => Stands(s, item.Place));
            if (stone == null) continue;
            stones.Remove(stone);
            Destroy(stone);
        }
    }

    /// <summary>Gathers the units on the board (the player side first, the fallen too) and the field objects.</summary>
    public void GetAllList() =>
        temp3 = MapUtility.FindRoles(true).Concat(MapUtility.FindTouches()).Distinct().ToArray();

    /// <summary>Puts each object of <paramref name="list"/>, in order, on the first free cell at or after the first fallback cell.</summary>
    public void CheckActivePotion(List<SceneObject> list)
    {
        if (RoleGO.Count == 0 || list.Count == 0) return;
        Log.Info("開始動作AAAAAAAAAAAAAAAAAAAAAAAA " + list.Count);
        for (var n = list.Count; n > 0; n--) GetPostionF(RoleGO[0]);
    }

    /// <summary>
    /// Puts the first object waiting in <see cref="PlaceRoleList"/> on the first cell from
    /// <paramref name="cell"/> on, to the right along its row, on which no unit, field object or
    /// stone stands. The search stays on the board: past a row's end it goes on at the start of the
    /// row above (past the top row, the bottom one); a full board leaves the object where it is.
    /// </summary>
    public void GetPostionF(Vector2 cell)
    {
        if (PlaceRoleList.Count == 0) return;
        var moving = PlaceRoleList[0];
        PlaceRoleList.RemoveAt(0);
        var at = OnBoard(cell);
        for (var tried = 0; tried < _CELLS; tried++, at = NextCell(at))
        {
            if (Taken(at, moving)) continue;
            moving.transform.localPosition = new Vector3(at.x, at.y, 0);
            Log.Info("位置變化!!!! " + moving.name);
            return;
        }
        Log.Error($"棋盤上沒有空的格子，{moving.name} 只好留在原地！");
    }

    /// <summary>Appends <paramref name="cell"/> to <see cref="PlaceList"/>, moving one step right when it is already there; an empty list takes nothing.</summary>
    public void GetPostionS(Vector2 cell)
    {
        Log.Info("開始動作DDDDDDDDDD");
        if (PlaceList.Count == 0) return;
        if (PlaceList.Contains(cell)) GetPostionF(new Vector2(cell.x + 1, cell.y));
        PlaceList.Add(cell);
    }

    private const int _CELLS = (MapUtility.BOARD_MAX_X - MapUtility.BOARD_MIN_X + 1) * (MapUtility.BOARD_MAX_Y - MapUtility.BOARD_MIN_Y + 1);

    // A stone of the item's template on its cell; the first unit or field object there is pushed aside.
    private void CreateStone(MapChangeItem item)
    {
        Block(item.Place);
        if (string.IsNullOrEmpty(item.ItemName)) return;
        MapControl.MakeStone(item.ItemName, item.Place);
    }

    // The named object goes to the item's cell; whatever stood there first is pushed aside (the mover too, when it stood there).
    private void MoveUnit(MapChangeItem item)
    {
        Block(item.Place);
        SceneObject.Find(item.ItemName!)!.transform.localPosition = new Vector3(item.Place.x, item.Place.y, 0);
    }

    private void Block(Vector2 place)
    {
        var there = temp3.FirstOrDefault(o => o != null && Stands(o, place));
        if (there != null) PlaceRoleList.Add(there);
    }

    // A move item names a scene object that is there and is not a fallen unit.
    private static bool Movable(MapChangeItem item)
    {
        if (string.IsNullOrEmpty(item.ItemName) || SceneObject.Find(item.ItemName) == null) return false;
        var turns = SceneObject.Find("Main Camera")?.GetComponent<RoundCountrol>();
        return turns == null || !turns.checkliveordie(item.ItemName);
    }

    // Another unit, field object or stone stands on the cell.
    private bool Taken(Vector2 cell, SceneObject moving)
    {
        foreach (var o in temp3)
        {
            if (o == null || o == moving) continue;
            Log.Info("判斷物件 " + o.name + " 座標 " + o.transform.localPosition);
            if (Stands(o, cell)) return true;
        }
        return MapUtility.FindStones().Any(s => Stands(s, cell));
    }

    private static bool Stands(SceneObject o, Vector2 cell)
    {
        var p = o.transform.localPosition;
        return p.x == cell.x && p.y == cell.y;
    }

    // The cell itself when it is on the board, else the board cell nearest it.
    private static Vector2 OnBoard(Vector2 cell) => new(
        Math.Clamp(cell.x, MapUtility.BOARD_MIN_X, MapUtility.BOARD_MAX_X),
        Math.Clamp(cell.y, MapUtility.BOARD_MIN_Y, MapUtility.BOARD_MAX_Y));

    // Reading order over the board: right along the row, then the row above from its start, the top row wrapping to the bottom.
    private static Vector2 NextCell(Vector2 cell)
    {
        if (cell.x < MapUtility.BOARD_MAX_X) return new Vector2(cell.x + 1, cell.y);
        var y = cell.y < MapUtility.BOARD_MAX_Y ? cell.y + 1 : MapUtility.BOARD_MIN_Y;
        return new Vector2(MapUtility.BOARD_MIN_X, y);
    }
}
