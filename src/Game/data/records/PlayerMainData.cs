/// <summary>The player's progress.</summary>
[Serializable]
public partial class PlayerMainData
{
    private List<RoleSkill> SkillList = new();

    /// <summary>Learned skill ids per role key; one entry per joined role.</summary>
    public List<RoleSkill> SkillList1 { get => SkillList; set => SkillList = value; }
}
