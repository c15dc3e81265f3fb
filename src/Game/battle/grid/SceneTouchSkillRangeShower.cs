using System.Collections;
using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// Lets the player press a field object to select it: while it is selected it is highlighted, the
/// area of its skill for the round is laid out in range tiles (those over a potential victim marked)
/// and the skill's name, description and range icon show in an information panel. Any other
/// selection clears it. Only in the player's phase with no unit mid-action.
/// </summary>
public class SceneTouchSkillRangeShower : Behaviour, IPointerDownHandler
{
    public const string TILE = "UI_AttackRange";

    private const string _AREA_MOVE = "Area_Move";
    private const int _PREPARED = 15, _PREPARE_STEP = 3;

    /// <summary>The selection marker; the field object's child "Area_Move" when not set.</summary>
    public Transform? highlight;

    /// <summary>Parent of the area tiles, at the field object's cell; without one no tiles are laid.</summary>
    public Transform? container;

    /// <summary>Id of the information panel for the skill's text; empty shows none.</summary>
    public string panel = "InfoSE";

    private SceneTouch? _touch;

    protected override void Start() => StartRoutine(Prepare());

    // Finds its field object, listens to the selection, and has the tile pool fill three tiles a frame.
    private IEnumerator Prepare()
    {
        _touch = GetComponentInParent<SceneTouch>();
        ObjectSelector.onSelect += CheckSelected;
        if (highlight == null && _touch != null) highlight = _touch.transform.Find(_AREA_MOVE);
        if (highlight != null) highlight.sceneObject.SetActive(false);
        if (container == null) yield break;
        for (var n = 0; n <= _PREPARED; n += _PREPARE_STEP)
        {
            ResourcePool.Prepare(TILE, n);
            yield return null;
        }
    }

    protected override void OnDestroy() => ObjectSelector.onSelect -= CheckSelected;

    public void OnPointerDown(PointerEventData e)
    {
        var turns = ComponentFinder<RoundCountrol>.current;
        if (_touch != null && turns != null && turns.ActiveControlPoint1 == 0) ObjectSelector.selected = _touch.sceneObject;
    }

    /// <summary>Every selection: this field object's highlight and area follow whether it is the one selected.</summary>
    public void CheckSelected(SceneObject? selected)
    {
        var isSelected = _touch != null && selected != null && selected == _touch.sceneObject;
        if (highlight != null) highlight.sceneObject.SetActive(isSelected);
        if (isSelected) CheckShowRange();
        else ClearRange();
    }

    /// <summary>
    /// With a skill chosen, on the player's phase with no unit mid-action: the skill's text, and its
    /// area once per selection, each tile marked where a victim stands.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The object's victim status is not 0 to 5.</exception>
    public void CheckShowRange()
    {
        var skill = _touch?.ActiveSkill;
        var turns = ComponentFinder<RoundCountrol>.current;
        if (skill == null || turns == null || turns.NowActive != 1 || turns.ActiveControlPoint1 != 0) return;
        ShowInformation(skill);
        if (container == null || container.childCount > 0) return;
        var victims = new List<Vector2>();
        foreach (var victim in _touch!.FindAttackTargets())
        {
            var p = victim.transform.localPosition;
            victims.Add(new Vector2(p.x, p.y));
        }
        var act = skill.IsHeal ? UI_Range.HEAL : UI_Range.ATTACK;
        var ranges = new OrderedDictionary<Vector2, string>();
        foreach (var cell in _touch.GetAttackRange())
            ranges[cell] = victims.Contains(cell) ? act : act + "Not";
        ShowRange(ranges);
    }

    /// <summary>A pooled tile per cell under the container, placed relative to the field object's cell, showing its look.</summary>
    public void ShowRange(OrderedDictionary<Vector2, string> ranges)
    {
        if (container == null || _touch == null) return;
        var own = _touch.transform.localPosition;
        foreach (var (cell, trigger) in ranges)
        {
            var tile = ResourcePool.Require(TILE, container, new Vector3(cell.x - own.x, cell.y - own.y, 0));
            UI_Range.SetTrigger(tile.GetComponent<Animator>(), trigger);
        }
    }

    /// <summary>Every tile under the container goes back to the pool.</summary>
    public void ClearRange()
    {
        if (container != null && container.childCount > 0) ResourcePool.ReleaseChildren(container);
    }

    /// <summary>The skill's name and description (re-read when the language changes) and its range icon.</summary>
    public void ShowInformation(PropertyData.Magie skill)
    {
        if (string.IsNullOrEmpty(panel)) return;
        InformationPanel.Show(panel, [() =>
        {
            var text = skill.GetLanguage();
            return text.Name + "\n" + text.Content;
        }], [skill.RangeIcon]);
    }
}
