/// <summary>A skill-map row: what learning one skill in the camp requires. Master data only.</summary>
public class SkillFront
{
    private string? ID;
    private List<string?> Front = new();
    private int point;
    private int level;

    public string? ID1 { get => ID; set => ID = value; }
    /// <summary>Prerequisite skill ids; empty entries count as none.</summary>
    public List<string?> Front1 { get => Front; set => Front = value; }
    public int Point { get => point; set => point = value; }
    public int Level { get => level; set => level = value; }
}
