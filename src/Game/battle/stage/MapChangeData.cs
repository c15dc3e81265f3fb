/*
 * Keeps a won battle's totals, items and units in one mutable record for the next scene. WaitFront
 * looks the component up, throws if there is none, and fills the record before it requests the
 * scene change. It overwrites the numbers and the unit list but adds to the two item lists.
 */
using Engine;
using PropertyData;

/// <summary>Holds the carry-over of a battle chain across the scene change into the next battle.</summary>
public partial class MapChangeData : Behaviour
{
    private mapChangeDatad mapchangedata = new();

    public mapChangeDatad Mapchangedata { get => mapchangedata; set => mapchangedata = value; }

    /// <summary>What a won battle carries into its chained next battle.</summary>
    [Serializable]
    public class mapChangeDatad
    {
        public bool CheckPoint;
        /// <summary>
        /// Each entry holds the very object GetData returned, and only units with at least 1 HP are
        /// put in.
        /// </summary>
        public List<MapControl.MapRoleControl> RoleDataList = new();
        /// <summary>
        /// Assigned, not accumulated here: fallen enemies worth 30 and 20 with a Map_Exp of 100
        /// give 150.
        /// </summary>
        public int EXP;
        public int Money;
        public List<PlayersItem> MapGetItem = new();
        /// <summary>
        /// Filled by AddRange, so repeated entries stay, whereas MapGetItem skips an item it
        /// already contains.
        /// </summary>
        public List<string?> MapOverGetItemList = new();
        public int RoundCount;
        public List<ContinuingImpact> RoundBuffActiveSkill1 = new();
        public List<ContinuingImpact> RoundActiveSkill1 = new();
        public string? CampName;

        public bool CheckPoint1 { get => CheckPoint; set => CheckPoint = value; }
        public List<MapControl.MapRoleControl> RoleDataList1 { get => RoleDataList; set => RoleDataList = value; }
        public int EXP1 { get => EXP; set => EXP = value; }
        public int Money1 { get => Money; set => Money = value; }
        public List<PlayersItem> MapGetItem1 { get => MapGetItem; set => MapGetItem = value; }
        public List<string?> MapOverGetItemList1 { get => MapOverGetItemList; set => MapOverGetItemList = value; }
        public int RoundCount1 { get => RoundCount; set => RoundCount = value; }
        public List<ContinuingImpact> RoundBuffActiveSkill11 { get => RoundBuffActiveSkill1; set => RoundBuffActiveSkill1 = value; }
        public List<ContinuingImpact> RoundActiveSkill11 { get => RoundActiveSkill1; set => RoundActiveSkill1 = value; }
    }
}
