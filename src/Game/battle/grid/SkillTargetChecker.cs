using System.Collections;
using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// Confirms or cancels the target picked on a range tile. Made when the tile is pressed, it lives
/// while the pointer stays held, with the cancel area on; released over the board the pick is
/// confirmed, released off it cancelled. Then its preview tiles go back, the result is reported,
/// the cancel area goes off and the checker destroys itself. Ordinary skills show no preview;
/// the subclasses add theirs.
/// </summary>
public class SkillTargetChecker : Behaviour
{
    /// <summary>Cells of the living units of the target's side, the target included: they decide how preview tiles look.</summary>
    private readonly List<Vector2> _targets = new();
    private CancelArea? _cancel;
    private readonly List<SceneObject> _ranges = new();
    private bool _finished;

    /// <summary>The result: true when the pick was confirmed. Its first handler logs it.</summary>
    public event Action<bool> onFinish = active => Log.Info("施放目標選完：" + (active ? "衝呀！" : "算了。"));

    /// <summary>The picked unit.</summary>
    public SceneObject? target { get; private set; }

    /// <summary>The skill being aimed.</summary>
    public Magie? skill { get; private set; }

    /// <summary>The preview tiles this checker has laid.</summary>
    public IReadOnlyList<SceneObject> ranges => _ranges;

    /// <summary>
    /// Starts the check: the pointer must be held now (the press frame counts, even when the
    /// button came up again within it), the target must be a unit and the skill given.
    /// </summary>
    public void Initialize(SceneObject? target, Magie? skill, Action<bool>? onFinish)
    {
        if (!PointerHeld()) throw new InvalidOperationException("必須從按住時開始操作，否則會直接觸發施放！");
        if (!MapUtility.IsRole(target)) throw new ArgumentException("不是角色棋子哪來的技能！", "role");
        if (skill == null) throw new ArgumentNullException(nameof(skill), "沒有技能是想空揮嗎！");
        this.target = target;
        this.skill = skill;
        if (onFinish != null) this.onFinish += onFinish;
        transform.position = new Vector3(0, 0, target!.transform.position.z);
        _targets.Clear();
        foreach (var unit in MapUtility.OfAlive(MapUtility.FindFriends(target, true))) _targets.Add(MapUtility.GetGrid(unit));
        _cancel = ComponentFinder<CancelArea>.current;
        if (_cancel != null) _cancel.enabled = true;
        StartRoutine(WaitForRelease());
    }

    protected override void Start()
    {
        if (target != null) Preview();
    }

    /// <summary>Lays the preview tiles, once, in the checker's first frame.</summary>
    protected virtual void Preview() { }

    /// <summary>Ends the check at once as a cancel: tiles back, the result reported, the cancel area off, the checker gone.</summary>
    public void Cancel() => Finish(false);

    private IEnumerator WaitForRelease()
    {
        while (PointerHeld()) yield return null;
        Finish(!(_cancel != null && _cancel.isInside));
    }

    private void Finish(bool confirmed)
    {
        if (_finished) return;
        _finished = true;
        foreach (var tile in _ranges) ResourcePool.Release(tile);
        _ranges.Clear();
        onFinish(confirmed);
        if (_cancel != null) _cancel.enabled = false;
        EngineObject.Destroy(sceneObject);
    }

    /// <summary>
    /// Lays one pooled preview tile under <paramref name="parent"/> so that it stands on cell
    /// <paramref name="grid"/>: "Attack" or "Heal", followed by "Not" where no unit of the target's side stands.
    /// </summary>
    protected SceneObject RequireRange(Vector2 grid, Transform? parent)
    {
        if (parent == null) throw new ArgumentNullException(nameof(parent), "預覽格子需要父物件！");
        var origin = parent.position;
        var tile = ResourcePool.Require(UI_Range.TEMPLATE, parent, new Vector3(grid.x - origin.x, grid.y - origin.y, 0));
        _ranges.Add(tile);
        var heal = skill?.IsHeal == true;
        var occupied = _targets.Contains(grid);
        UI_Range.SetTrigger(tile.GetComponent<Animator>(), heal ? (occupied ? UI_Range.HEAL : UI_Range.HEAL_NOT) : (occupied ? UI_Range.ATTACK : UI_Range.ATTACK_NOT));
        return tile;
    }

    /// <summary>Gives one of this checker's preview tiles back to the pool before the check ends.</summary>
    protected void ReleaseRange(SceneObject tile)
    {
        if (_ranges.Remove(tile)) ResourcePool.Release(tile);
    }

    /// <summary>The primary pointer is held this frame, counting the frame in which it went down.</summary>
    private static bool PointerHeld() => Input.GetMouseButton(0);
}
