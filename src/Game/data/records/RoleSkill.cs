/// <summary>The skills one role has learned, active and passive, in the order learned.</summary>
[Serializable]
public class RoleSkill
{
    private string? RoleName;
    private List<string?> SkillID;

    public RoleSkill() => SkillID = new();

    public string? RoleName1 { get => RoleName; set => RoleName = value; }
    public List<string?> SkillID1 { get => SkillID; set => SkillID = value; }
}
