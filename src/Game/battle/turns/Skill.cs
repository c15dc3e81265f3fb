using Engine;
using PropertyData;

/// <summary>A skill button's skill: the unit it belongs to and the active skill it stands for.</summary>
public partial class Skill : Behaviour
{
    public SceneObject? owner { get; private set; }
    public Magie? skill { get; private set; }

    public void Setup(SceneObject owner, Magie skill)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner), "技能按鈕沒有主人！");
        this.skill = skill ?? throw new ArgumentNullException(nameof(skill), "技能按鈕沒有技能！");
    }
}
