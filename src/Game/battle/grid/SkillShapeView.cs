/*
 * Input and drawing are kept apart by a dirty flag. A board press, a panel button or enabling the
 * view only changes settings and marks it dirty; the next Update then calls Redraw once. Redraw
 * asks SkillRangeCalculator for the cells, borrows a pooled tile for each, and caches the labels
 * and captions that OnGui paints. Code that sets the public fields directly must call Redraw
 * itself, since plain fields raise no mark.
 */
using System.Globalization;
using Engine;
using Muro.Extension;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// A developer view of the skill-area shapes: lays the cells of any shape code, range, sub-style
/// and side around a chosen cell as range tiles, numbered in listing order (with their directions
/// for direction skills), and a panel to change them. A press on a board cell moves the centre
/// there. The developer overlay's test button shows and hides the panel.
/// </summary>
public sealed class SkillShapeView : Behaviour, IGuiHandler
{
    public const string TEST_NAME = "Shape view";

    /// <summary>
    /// Indexed by shape code, so the order must match the codes in ActiveRangeCheck, and the
    /// panel's upper limit of 14 must match the last index.
    /// </summary>
    private static readonly string[] _NAMES =
    [
        "", "菱形", "直線", "去斜方形", "無", "方形", "特殊菱形表", "菱形環", "斜線", "上方直線", "下方直線", "錐形", "全體單位", "LineTree_3", "技能表",
    ];

    public int style = 1;
    public int range = 2;
    public int hurtRange;

    /// <summary>Tag the cells with their directions, as for a direction skill.</summary>
    public bool direction;

    /// <summary>The skill id whose table shape 14 reads.</summary>
    public string skillId = "";

    /// <summary>The side tag shape 12 reads.</summary>
    public string side = MapUtility.PLAYER_TAG;

    /// <summary>The centre cell.</summary>
    public Vector2 cell = new(10, 11);

    public bool showPanel = true;

    private readonly List<SceneObject> _tiles = new();
    private readonly List<(Vector3 at, string text)> _labels = new();
    private SceneObject? _marker;
    private Transform? _centre;
    private bool _dirty = true;
    private string _title = "", _ranges = "", _count = "";
    private GuiStyle? _panel, _number;

    /// <summary>The cells shown, as the shape gives them.</summary>
    public OrderedDictionary<int, Postion> area { get; private set; } = new();

    /// <summary>
    /// The live list, not a copy: each Redraw empties and refills it, and its tiles then belong to
    /// the pool again.
    /// </summary>
    public IReadOnlyList<SceneObject> tiles => _tiles;

    protected override void OnEnable()
    {
        GameDebugger.tests[TEST_NAME] = () => showPanel = !showPanel;
        // OnDisable gave the tiles back, so the area has to be laid again.
        _dirty = true;
    }

    protected override void OnDisable()
    {
        GameDebugger.tests.Remove(TEST_NAME);
        Clear();
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var cursor = MapUtility.GetCursor();
            if (MapUtility.IsInside(cursor))
            {
                cell = MathExtension.ToGrid(cursor);
                _dirty = true;
            }
        }
        if (_dirty) Redraw();
    }

    /// <summary>Lays the tiles of the current settings.</summary>
    public void Redraw()
    {
        _dirty = false;
        Clear();
        if (_centre == null)
        {
            _centre = new SceneObject("Centre").transform;
            _centre.SetParent(transform, worldPositionStays: false);
        }
        _centre.position = new Vector3(cell.x, cell.y, 0);
        // Shape 6 reads its range from the skill and ignores the range argument, so the panel's
        // range is copied in: range 3 selects Special_rhombus_v1_3.
        var skill = new Magie { ATKRange1 = range, MID1 = skillId.Length > 0 ? skillId : null };
        // Only DIRECTION_STYLE makes the calculator fill Directions, which the label code below
        // relies on being non-null; 1 simply leaves them unfilled.
        area = SkillRangeCalculator.ActiveRangeCheck(skill, range, hurtRange, _centre, style, direction ? SkillRangeCalculator.DIRECTION_STYLE : 1, side);
        var origin = transform.position;
        foreach (var (key, place) in area)
        {
            var at = new Vector3(place.X, place.Y, 0);
            var tile = ResourcePool.Require(UI_Range.TEMPLATE, transform, at - origin);
            UI_Range.SetTrigger(tile.GetComponent<Animator>(), UI_Range.ATTACK);
            _tiles.Add(tile);
            var text = key.ToString(CultureInfo.InvariantCulture);
            // Initials in the order Up, Down, Right, Left. In shape 1 with range 2, offset (1, 1)
            // has key 8 and reads "8 UR"; the centre passes all four tests and reads "0 UDRL".
            if (direction) text += " " + string.Concat(place.Directions!.Select(d => d.ToString()[0]));
            _labels.Add((at, text));
        }
        _marker = ResourcePool.Require(UI_Range.CURSOR_AREA, transform, _centre.position - origin);
        var name = style >= 0 && style < _NAMES.Length ? _NAMES[style] : "無";
        var table = style switch { 6 => "：" + SkillRangeCalculator.RHOMBUS_TABLE + range, 14 => "：" + (skillId.Length > 0 ? skillId : "（無編號）"), _ => "" };
        _title = $"形狀 {style} {name}{table}";
        _ranges = $"範圍 {range}　子樣式 {hurtRange}　陣營 {side}";
        _count = $"中心 ({cell.x}, {cell.y})　共 {area.Count} 格";
    }

    /// <summary>
    /// Gives back whatever was borrowed and forgets it, so a repeated call releases nothing twice.
    /// The centre object is kept for reuse.
    /// </summary>
    private void Clear()
    {
        foreach (var tile in _tiles) ResourcePool.Release(tile);
        _tiles.Clear();
        _labels.Clear();
        if (_marker != null) ResourcePool.Release(_marker);
        _marker = null;
    }

    public void OnGui()
    {
        // Hiding the panel hides the cell numbers too, while the tiles stay on the board.
        if (!showPanel) return;
        _panel ??= new GuiStyle { background = new Color(0f, 0f, 0f, 0.7f), fontSize = 18 };
        _number ??= new GuiStyle { fontSize = 16, textColor = new Color(1f, 0.95f, 0.7f, 1f), alignment = TextAlign.Center };
        DrawPanel();
        DrawNumbers();
    }

    private void DrawPanel()
    {
        GuiLayout.BeginVertical();
        GuiLayout.Label(_title, _panel, 360);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("形狀－", null, 88)) Change(ref style, -1, 0, 14);
        if (GuiLayout.Button("形狀＋", null, 88)) Change(ref style, 1, 0, 14);
        // At -1 the square-based shapes 1, 3 and 5 come out empty; at 0 they hold just the centre.
        if (GuiLayout.Button("範圍－", null, 88)) Change(ref range, -1, -1, 6);
        if (GuiLayout.Button("範圍＋", null, 88)) Change(ref range, 1, -1, 6);
        GuiLayout.EndHorizontal();
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("子樣式－", null, 88)) Change(ref hurtRange, -1, 0, 9);
        if (GuiLayout.Button("子樣式＋", null, 88)) Change(ref hurtRange, 1, 0, 9);
        var turned = GuiLayout.Toggle(direction, "方向", _panel, 88);
        if (turned != direction)
        {
            direction = turned;
            _dirty = true;
        }
        if (GuiLayout.Button("陣營", null, 88))
        {
            side = side == MapUtility.PLAYER_TAG ? MapUtility.ENEMY_TAG : MapUtility.PLAYER_TAG;
            _dirty = true;
        }
        GuiLayout.EndHorizontal();
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("技能編號", _panel, 88);
        var id = Gui.TextField(GuiLayout.Place(268, Gui.CalcSize("Ag", Gui.skin.textField).y), skillId);
        GuiLayout.EndHorizontal();
        if (id != skillId)
        {
            skillId = id;
            // Only shape 14 reads the id, so typing under another shape needs no redraw; switching
            // to 14 marks the view dirty anyway. The |= keeps a mark set earlier in this pass.
            _dirty |= style == 14;
        }
        GuiLayout.Label(_ranges, _panel, 360);
        GuiLayout.Label(_count, _panel, 360);
        GuiLayout.EndVertical();
    }

    private void DrawNumbers()
    {
        var camera = Camera.main;
        if (camera == null) return;
        var height = Screen.height;
        foreach (var (at, text) in _labels)
        {
            var screen = camera.WorldToScreenPoint(at);
            // Screen y runs up from the bottom and GUI y down from the top. With height 1080, a
            // point at (500, 300) puts the 60 by 24 box at (470, 768), centred on the cell.
            Gui.Label(new Rect(screen.x - 30, height - screen.y - 12, 60, 24), text, _number);
        }
    }

    private void Change(ref int value, int by, int min, int max)
    {
        // Stops at the limits without wrapping: 14 plus 1 stays 14.
        value = Math.Clamp(value + by, min, max);
        _dirty = true;
    }
}
