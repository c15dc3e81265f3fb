using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// One tile of a unit's attack-range overlay, hung under the unit's "RangePlace" at its cell's
/// offset. Every frame it decides whether it is live (a direction skill shows only the cells of
/// the unit's facing), finds the candidate target on its cell, and shows both through its
/// animator, its collider and a cursor. A press on a tile with a target opens the skill's target
/// checker; the tile on the unit's own cell passes drags and the release on to the unit.
/// Tiles of enemies, of units the AI plays and of units off their move cells only show.
/// </summary>
public class UI_Range : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string TEMPLATE = "UI_AttackRange";
    public const string TAG = "UIRange";

    public const string ATTACK = "Attack", ATTACK_NOT = "AttackNot", HEAL = "Heal", HEAL_NOT = "HealNot", IDLE = "Idle";

    /// <summary>Every trigger of the tile's animator.</summary>
    public static readonly string[] TRIGGERS = [ATTACK, ATTACK_NOT, HEAL, HEAL_NOT, IDLE];

    public const string CURSOR_AREA = "UI_Cursor01", CURSOR_CHAIN = "UI_Cursor03", CURSOR_DEFAULT = "UI_Cursor04";
    public const string CHECKER_CHAIN = "SystemText04", CHECKER_GRENADE = "SkillGrenadeChecker",
        CHECKER_LIGHTING = "SkillLightingChecker", CHECKER_DEFAULT = "SkillTargetChecker";

    /// <summary>Where a cursor waits while its tile has no target: far behind the camera.</summary>
    public static readonly Vector3 PARKED = new(0, 0, -100000);

    /// <summary>How presses on a tile are handled: the cursor it shows, the checker it opens and what the checker reports to.</summary>
    public sealed record Strategy(string cursor, string checker, Action? onStart, Action<bool> onFinish);

    private Drag? _owner;
    private Magie? _skill;
    private List<MoveDirection> _directions = new();
    private SceneObject[] _targets = [];
    private SceneObject? _target;
    private PlayerPoint? _player;
    private Animator? _animator;
    private Collider2D? _collider;
    private Strategy? _strategy;
    private Transform? _cursor;
    private SkillTargetChecker? _checker;
    private bool _dragged;

    // The trigger last shown: the animator is told only when the look changes.
    private string? _shown;

    /// <summary>Look for targets even while the owner stands off its move cells (it has none to move to).</summary>
    public bool CannotMove { get; set; }

    /// <summary>The candidate standing on this tile's cell; none when there is none or the tile is not live.</summary>
    public SceneObject? target => _target;

    /// <summary>The tile takes presses: its owner is a player-controlled "Player" unit on one of its move cells.</summary>
    public bool interactive => _strategy != null;

    public Strategy? strategy => _strategy;

    public Transform? cursor => _cursor;

    /// <summary>
    /// Binds the tile to its unit, skill, direction tags and candidate targets (the living units the
    /// skill may hit), decides whether it takes presses, and shows its first look at once.
    /// </summary>
    public void Setup(Drag owner, Magie skill, List<MoveDirection>? directions, SceneObject[] targets)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner), "範圍格子沒有主人！");
        _skill = skill ?? throw new ArgumentNullException(nameof(skill), "範圍格子沒有技能！");
        _directions = directions ?? new();
        _targets = targets ?? [];
        _animator = GetComponent<Animator>();
        var record = owner.GetComponent<PlayerPoint>()?.GetData();
        if (MapUtility.IsPlayer(owner.sceneObject) && owner.CheckMainPlace() && record is { AutoActiveFlag1: false })
        {
            // Takes every pointer event, so none reaches the unit the tile hangs under.
            if (GetComponent<EventTrigger>() == null) sceneObject.AddComponent<EventTrigger>();
            _collider = GetComponentInChildren<Collider2D>(includeInactive: true);
            _strategy = StrategyFor(skill.Magiestyle);
            _cursor = ResourcePool.Require(_strategy.cursor, transform, Vector3.zero).transform;
        }
        UpdateTile();
    }

    /// <summary>The tile's cell lies in <paramref name="direction"/> from its unit.</summary>
    public bool HasDirection(MoveDirection direction) => _directions.Contains(direction);

    protected override void Update() => UpdateTile();

    private void UpdateTile()
    {
        if (_owner == null || _skill == null) return;
        var live = _skill.Magiestyle != SkillRangeCalculator.DIRECTION_STYLE || HasDirection(_owner.Direction1);
        _target = live ? FindTarget() : null;
        Show(!live ? IDLE : _skill.IsHeal ? (_target != null ? HEAL : HEAL_NOT) : (_target != null ? ATTACK : ATTACK_NOT));
        if (_collider != null && _collider.enabled != live) _collider.enabled = live;
        if (_cursor != null)
        {
            var place = _target != null ? Vector3.zero : PARKED;
            if (!_cursor.localPosition.Equals(place)) _cursor.localPosition = place;
        }
        if (_target == null) return;
        _player = _target.GetComponent<PlayerPoint>();
        if (_player != null) _player.UI_Re = sceneObject;
    }

    private SceneObject? FindTarget()
    {
        if (!CannotMove && !_owner!.CheckMainPlace()) return null;
        var cell = MapUtility.GetGrid(sceneObject);
        foreach (var candidate in _targets)
            if (candidate != null && MapUtility.GetGrid(candidate) == cell) return candidate;
        return null;
    }

    private void Show(string trigger)
    {
        if (trigger == _shown) return;
        _shown = trigger;
        SetTrigger(_animator, trigger);
    }

    /// <summary>
    /// Shows one of the tile looks: the other triggers are cleared first, so one left set while its
    /// state was already playing cannot pull the tile back later.
    /// </summary>
    public static void SetTrigger(Animator? animator, string trigger)
    {
        if (animator == null) return;
        foreach (var other in TRIGGERS)
            if (other != trigger) animator.ResetTrigger(other);
        animator.SetTrigger(trigger);
    }

    // ---- pointer ------------------------------------------------------------------------------

    /// <summary>A press over a target opens the skill's checker, which watches the held pointer from here.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (_target == null || _strategy == null) return;
        _dragged = false;
        // A missing or wrong template opens nothing (the loader reports it) and starts nothing.
        var template = ResourceLib.LoadSceneCache<SceneObject>(_strategy.checker);
        if (template == null) return;
        if (template.GetComponent<SkillTargetChecker>() == null)
        {
            Log.Error("目標檢查器樣板沒有檢查器組件：" + _strategy.checker);
            return;
        }
        _strategy.onStart?.Invoke();
        _checker = EngineObject.Instantiate(template).GetComponent<SkillTargetChecker>()!;
        _checker.Initialize(_target, _skill!, _strategy.onFinish);
    }

    /// <summary>
    /// Only the tile on the unit's own cell reacts: a checker it opened ends as a cancel, and the
    /// unit is dragged.
    /// </summary>
    public void OnDrag(PointerEventData e)
    {
        if (_owner == null || !transform.localPosition.Equals(Vector3.zero)) return;
        _dragged = true;
        if (_checker != null) _checker.Cancel();
        _owner.MouseDrag();
    }

    /// <summary>The release of a press that was dragged drops the unit.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (_dragged) _owner?.MouseUp();
    }

    // ---- strategies ---------------------------------------------------------------------------

    private Strategy StrategyFor(int magieStyle) => magieStyle switch
    {
        4 => new Strategy(CURSOR_CHAIN, CHECKER_CHAIN, StartCheckDiy, EndCheckDiy),
        5 => new Strategy(CURSOR_AREA, CHECKER_GRENADE, StartCheckDiy, EndCheckDiy),
        6 => new Strategy(CURSOR_AREA, CHECKER_LIGHTING, StartCheckDiy, EndCheckDiy),
        _ => new Strategy(CURSOR_DEFAULT, CHECKER_DEFAULT, null, EndCheckDefault),
    };

    private static RoundCountrol Turns => ComponentFinder<RoundCountrol>.current
        ?? throw new InvalidOperationException("戰場缺少 RoundCountrol！");

    /// <summary>A pick of a chain, area or chain-lightning skill begins: the tiles step aside and the target is noted.</summary>
    private void StartCheckDiy()
    {
        _owner!.ShowRangePlace(false);
        var turns = Turns;
        turns.ATKName1 = _target!.name;
        turns.TouchFlag1 = true;
    }

    /// <summary>Confirmed: the action goes on with the noted target; cancelled: the target is forgotten and the tiles come back.</summary>
    private void EndCheckDiy(bool active)
    {
        var turns = Turns;
        turns.TouchFlag1 = false;
        if (active)
        {
            if (turns.ActiveControlPoint1 != 0) _owner!.SkillStyleCheck(false);
            else _owner!.checkdialogue();
            return;
        }
        turns.ATKName1 = "";
        _owner!.ShowRangePlace(true);
    }

    /// <summary>Confirmed: the unit attacks from where it stands; cancelled: nothing changes.</summary>
    private void EndCheckDefault(bool active)
    {
        if (active) _owner!.Step_Attack();
    }

    protected override void OnDestroy()
    {
        if (_skill?.Magiestyle == SkillRangeCalculator.DIRECTION_STYLE && _player != null) _player.RefreshHPBar();
        if (_collider != null) _collider.enabled = false;
    }
}
