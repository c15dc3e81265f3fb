/// <summary>The drop table of one battle scene.</summary>
[Serializable]
public class GetBonus
{
    public string? ChapterName;
    public List<RoleBonus> AllRoleList = new();

    public string? ChapterName1 { get => ChapterName; set => ChapterName = value; }
    public List<RoleBonus> AllRoleList1 { get => AllRoleList; set => AllRoleList = value; }

    /// <summary>The drops of one enemy role and the money each defeated unit of it gives.</summary>
    [Serializable]
    public class RoleBonus
    {
        public string? ID;
        public List<Bonus> BonusList = new();
        public int Money;

        public string? ID1 { get => ID; set => ID = value; }
        public List<Bonus> BonusList1 { get => BonusList; set => BonusList = value; }
        public int Money1 { get => Money; set => Money = value; }
    }

    /// <summary>One possible drop; the chance is on a 1 to 100 scale.</summary>
    [Serializable]
    public class Bonus
    {
        public string? ItemID;
        public float percent;

        public string? ItemID1 { get => ItemID; set => ItemID = value; }
        public float Percent { get => percent; set => percent = value; }
    }
}
