/// <summary>One level table: the rows of a role key ("Level_Data") or of a quality name ("Level_Tree").</summary>
[Serializable]
public class LevelData
{
    private string? PrefabName;
    private List<LevelDetail> LevelList = new();

    public string? PrefabName1 { get => PrefabName; set => PrefabName = value; }
    public List<LevelDetail> LevelList1 { get => LevelList; set => LevelList = value; }

    /// <summary>The first row for level <paramref name="lv"/>, or null.</summary>
    public LevelDetail? Find(int lv) => LevelList.FirstOrDefault(r => r.Lv1 == lv);

    /// <summary>One row: the total experience level <c>Lv</c> needs and what reaching it grants.</summary>
    [Serializable]
    public class LevelDetail
    {
        private int Lv;
        private int Exp;
        private int SkillPoint;
        private int PropertyPoint;
        private int Strength;
        private int Health;
        private int Speed;
        private int Magic;
        private int Range;
        private int Defense;

        public int Lv1 { get => Lv; set => Lv = value; }
        public int Exp1 { get => Exp; set => Exp = value; }
        public int SkillPoint1 { get => SkillPoint; set => SkillPoint = value; }
        public int PropertyPoint1 { get => PropertyPoint; set => PropertyPoint = value; }
        public int Strength1 { get => Strength; set => Strength = value; }
        public int Health1 { get => Health; set => Health = value; }
        public int Speed1 { get => Speed; set => Speed = value; }
        public int Magic1 { get => Magic; set => Magic = value; }
        public int Range1 { get => Range; set => Range = value; }
        public int Defense1 { get => Defense; set => Defense = value; }
    }
}
