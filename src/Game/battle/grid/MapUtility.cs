using Engine;
using Muro.Extension;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// Board queries: which units, field objects, stones and cells the scene holds, which side an
/// object is on, which cell it stands on, where the pointer is. Finds search the scene afresh on
/// every call and list only active objects carrying the tag themselves, in creation order; the
/// side tests also look at the ancestors, so a child of a unit belongs to the unit's side.
/// </summary>
public static partial class MapUtility
{
    public const string PLAYER_TAG = "Player";
    public const string ENEMY_TAG = "Enemy";
    public const string TOUCH_TAG = "SceneTouch";
    public const string STONE_TAG = "Stone";
    public const string GRID_TAG = "gridnode";

    /// <summary>The board: cells x 8..13, y 8..15.</summary>
    public const int BOARD_MIN_X = 8, BOARD_MAX_X = 13, BOARD_MIN_Y = 8, BOARD_MAX_Y = 15;

    private const string _HUD_ANIMATOR = "Camera_Battle";

    private static int _cursorFrame = int.MinValue;
    private static Vector3 _cursorPosition;
    // The host the cursor was computed under: a new run counts its frames from 1 again.
    private static Host? _cursorHost;
    private static readonly Dictionary<string, SceneObject?> _controlers = new();

    // ---- finds ------------------------------------------------------------------------------

    public static SceneObject[] FindPlayers() => SceneObject.FindObjectsWithTag(PLAYER_TAG);

    public static SceneObject[] FindEnemies() => SceneObject.FindObjectsWithTag(ENEMY_TAG);

    /// <summary>All active units, the "Player" side first when <paramref name="playersFirst"/>, else the "Enemy" side first.</summary>
    public static SceneObject[] FindRoles(bool playersFirst)
    {
        var players = FindPlayers();
        var enemies = FindEnemies();
        return playersFirst ? [.. players, .. enemies] : [.. enemies, .. players];
    }

    public static SceneObject[] FindTags(string tag) => SceneObject.FindObjectsWithTag(tag);

    /// <summary>All active field objects (traps, pickups, switches).</summary>
    public static SceneObject[] FindTouches() => SceneObject.FindObjectsWithTag(TOUCH_TAG);

    public static SceneObject[] FindStones() => SceneObject.FindObjectsWithTag(STONE_TAG);

    /// <summary>All active board cells.</summary>
    public static SceneObject[] FindGrids() => SceneObject.FindObjectsWithTag(GRID_TAG);

    /// <summary>The units of <paramref name="self"/>'s side, itself only with <paramref name="includeSelf"/>; empty for anything that is not a unit.</summary>
    public static SceneObject[] FindFriends(SceneObject? self, bool includeSelf)
    {
        if (!IsRole(self)) return [];
        var side = IsPlayer(self) ? FindPlayers() : FindEnemies();
        return includeSelf ? side : Array.FindAll(side, o => o != self);
    }

    /// <summary>The units of the other side; empty for anything that is not a unit.</summary>
    public static SceneObject[] FindOpponents(SceneObject? self)
    {
        if (!IsRole(self)) return [];
        return IsPlayer(self) ? FindEnemies() : FindPlayers();
    }

    /// <summary>The field object on the cell of <paramref name="obj"/>: the first found there; null when none.</summary>
    public static SceneTouch? FindTouch(SceneObject obj)
    {
        var cell = GetGrid(obj);
        foreach (var touch in FindTouches())
            if (GetGrid(touch) == cell) return touch.GetComponent<SceneTouch>();
        return null;
    }

    /// <summary>The living units among <paramref name="objects"/>, in their order.</summary>
    public static SceneObject[] OfAlive(IEnumerable<SceneObject?> objects) =>
        // A find's array, the usual case, is filtered without an iterator: the AI asks this many times a decision.
        objects is SceneObject?[] array ? Array.FindAll(array, IsAlive)! : objects.Where(IsAlive).ToArray()!;

    // ---- tests ------------------------------------------------------------------------------

    /// <summary>True when the object or one of its ancestors carries the tag.</summary>
    public static bool IsTag(SceneObject? obj, string tag)
    {
        if (obj == null) return false;
        for (var t = obj.transform; t != null; t = t.parent)
            if (t.sceneObject.CompareTag(tag)) return true;
        return false;
    }

    public static bool IsPlayer(SceneObject? obj) => IsTag(obj, PLAYER_TAG);

    public static bool IsEnemy(SceneObject? obj) => IsTag(obj, ENEMY_TAG);

    public static bool IsRole(SceneObject? obj) => IsPlayer(obj) || IsEnemy(obj);

    public static bool IsTouch(SceneObject? obj) => IsTag(obj, TOUCH_TAG);

    public static bool IsStone(SceneObject? obj) => IsTag(obj, STONE_TAG);

    public static bool IsGrid(SceneObject? obj) => IsTag(obj, GRID_TAG);

    /// <summary>A field object, a stone or a cell.</summary>
    public static bool IsStuff(SceneObject? obj) => IsTouch(obj) || IsStone(obj) || IsGrid(obj);

    /// <summary>Anything that stands on the board: a unit or a thing.</summary>
    public static bool IsToken(SceneObject? obj) => IsRole(obj) || IsStuff(obj);

    public static bool IsFriend(SceneObject? obj, SceneObject? other) =>
        (IsPlayer(obj) && IsPlayer(other)) || (IsEnemy(obj) && IsEnemy(other));

    public static bool IsOpponent(SceneObject? obj, SceneObject? other) =>
        (IsPlayer(obj) && IsEnemy(other)) || (IsEnemy(obj) && IsPlayer(other));

    /// <summary>The object is a unit whose HP is above 0.</summary>
    public static bool IsAlive(SceneObject? obj)
    {
        if (obj == null) return false;
        var unit = obj.GetComponent<PlayerPoint>();
        return unit != null && unit.GetData().HP1 > 0;
    }

    // ---- geometry, pointer, named objects ------------------------------------------------------

    /// <summary>The cell the object stands on.</summary>
    public static Vector2 GetGrid(SceneObject obj)
    {
        if (obj == null) throw new ArgumentNullException(nameof(obj), "物件不能是空值！");
        return MathExtension.ToGrid(obj.transform.position);
    }

    /// <summary>True when the position's nearest cell lies on the board.</summary>
    public static bool IsInside(Vector2 position)
    {
        var cell = MathExtension.ToRound(position);
        return cell.x >= BOARD_MIN_X && cell.x < BOARD_MAX_X + 1 && cell.y >= BOARD_MIN_Y && cell.y < BOARD_MAX_Y + 1;
    }

    public static bool IsInside(Vector3 position) => IsInside(new Vector2(position.x, position.y));

    /// <summary>
    /// The pointer's world position, converted once per frame: every caller in a frame gets the
    /// same point. Without a main camera the last point stays.
    /// </summary>
    public static Vector3 GetCursor()
    {
        var frame = Time.frameCount;
        var host = Host.current;
        if (frame != _cursorFrame || host != _cursorHost)
        {
            var camera = Camera.main;
            if (camera != null)
            {
                var screen = Input.mousePosition;
                _cursorPosition = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0));
            }
        }
        _cursorFrame = frame;
        _cursorHost = host;
        return _cursorPosition;
    }

    /// <summary>Moves the transform under the pointer, keeping its own depth.</summary>
    public static void FollowCursor(Transform transform)
    {
        var cursor = GetCursor();
        transform.position = new Vector3(cursor.x, cursor.y, transform.position.z);
    }

    /// <summary>
    /// The component of the active object of that name, searched once and then kept; an object
    /// destroyed since is searched again. A name no active object bears logs an error and gives null.
    /// </summary>
    public static T? Find<T>(string name) where T : class
    {
        if (!_controlers.TryGetValue(name, out var obj) || obj == null)
        {
            obj = SceneObject.Find(name);
            _controlers[name] = obj;
        }
        if (obj == null)
        {
            Log.Error("找不到場景物件：" + name);
            return null;
        }
        return obj.GetComponent<T>();
    }

    /// <summary>The battle HUD's animator, on "Camera_Battle".</summary>
    public static Animator? mainAnimator => Find<Animator>(_HUD_ANIMATOR);
}
