using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

/// <summary>
/// A skill button's skill: the unit it belongs to and the active skill it stands for, and whom
/// that skill reaches. A heal reaches the owner's side, any other skill the other side; the
/// owner itself is never among the units reached.
/// </summary>
public partial class Skill : Behaviour
{
    public SceneObject? owner { get; private set; }
    public Magie? skill { get; private set; }

    public void Setup(SceneObject owner, Magie skill)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner), "技能按鈕沒有主人！");
        this.skill = skill ?? throw new ArgumentNullException(nameof(skill), "技能按鈕沒有技能！");
        // The skill's time is not read here: it comes from its art setting, which would be looked up for a log line.
        Log.Info("確認技能來源：角色 " + owner.name + "、技能 " + skill.MagieName1);
    }

    /// <summary>Whom the skill reaches if its owner stood at <paramref name="origin"/> (a unit or a cell object).</summary>
    public List<SceneObject> RangeCheck(Transform origin) => FindTargets(origin, Required.ATKRange1);

    /// <summary>Whom the skill could reach after a move of the owner: its move range added to the skill's range.</summary>
    public List<SceneObject> MoveRangeCheck()
    {
        var owner = Owner;
        var range = owner.GetComponent<PlayerPoint>()!.GetData().Range1 + Required.ATKRange1;
        return FindTargets(owner.transform, range);
    }

    /// <summary>
    /// The living units of the skill's target side, the owner left out, that stand on a cell of the
    /// skill's area of <paramref name="range"/> around <paramref name="origin"/>, in the side's order.
    /// </summary>
    public List<SceneObject> FindTargets(Transform origin, int range)
    {
        var skill = Required;
        var owner = Owner;
        var area = SkillRangeCalculator.ActiveRangeCheck(skill, range, skill.HurtRange1, origin, skill.ATKRangeStyle1, skill.Magiestyle, owner.tag);
        var cells = new HashSet<Vector2>(area.Count);
        foreach (var place in area.Values) cells.Add(MathExtension.ToRound(place.ToVector2()));
        var side = skill.IsHeal ? MapUtility.FindFriends(owner, true) : MapUtility.FindOpponents(owner);
        var found = new List<SceneObject>();
        foreach (var unit in MapUtility.OfAlive(side))
            if (unit != owner && cells.Contains(MathExtension.ToGrid(unit.transform.localPosition))) found.Add(unit);
        return found;
    }

    private Magie Required => skill ?? throw new InvalidOperationException("技能按鈕 " + name + " 尚未設定技能！");

    private SceneObject Owner => owner != null ? owner : throw new InvalidOperationException("技能按鈕 " + name + " 沒有主人！");
}
