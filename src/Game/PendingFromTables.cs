// TEMPORARY: stand-ins for what the master-table work provides; removed when that work is merged.
using System.Xml;
using PropertyData;

public partial class SaveDataCS
{
    /// <summary>
    /// Field initialisers run for each new instance, so these three lists start empty rather than
    /// null and are not shared between two saves.
    /// </summary>
    public List<ItemData> AllItemList = new();
    public List<LevelData> RoleLevelList = new();
    public List<LevelData> NPCLevelList = new();

    /// <summary>
    /// Each property wraps the field above it without copying: adding through either name changes
    /// one list, while assigning a new list leaves earlier references pointing at the old one.
    /// </summary>
    public List<ItemData> AllItemList1 { get => AllItemList; set => AllItemList = value; }
    public List<LevelData> RoleLevelList1 { get => RoleLevelList; set => RoleLevelList = value; }
    public List<LevelData> NPCLevelList1 { get => NPCLevelList; set => NPCLevelList = value; }

    [Serializable]
    public class TeamData
    {
        /// <summary>
        /// Holds the member records themselves; the same name in TeamRoleData is a single string.
        /// </summary>
        private List<TeamRoleData> RoleName = new();
        private int TeamID;
        private bool ActiveOrStandBy;
        public List<TeamRoleData> RoleName1 { get => RoleName; set => RoleName = value; }
        public int TeamID1 { get => TeamID; set => TeamID = value; }
        public bool ActiveOrStandBy1 { get => ActiveOrStandBy; set => ActiveOrStandBy = value; }
    }

    [Serializable]
    public class TeamRoleData
    {
        /// <summary>
        /// Null until assigned, so readers must handle a record without a name.
        /// </summary>
        private string? RoleName;
        private int space;
        public string? RoleName1 { get => RoleName; set => RoleName = value; }
        public int Space { get => space; set => space = value; }
    }
}

namespace Muro
{
    public class BalanceSetting : Engine.SettingsAsset
    {
        public float enemyPropertiesFactor = 1;
        public float sceneDamageFactor = 1;
        public int[] randomItemValues = { 1, 2, 3, 4, 5, 6 };
        /// <summary>
        /// The shared empty array has no slots to fill; adding vouchers means assigning a new
        /// array.
        /// </summary>
        public Muro.Sorvenhallow.Voucher[] finishVouchers = Array.Empty<Muro.Sorvenhallow.Voucher>();
    }

    public static class RoleDataReader
    {
        public static void Read(XmlNode node, PropertyBasic role, bool carefree) => throw new NotImplementedException();
        public static string[] GetUnlockedRoles(string[] unlockers) => throw new NotImplementedException();
    }
}
