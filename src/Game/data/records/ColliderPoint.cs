namespace PropertyData;

/// <summary>Never created: only the type of four unit fields that stay null in saved files.</summary>
#pragma warning disable CS0169 // stored in saved files; no rule reads them
[Serializable]
public class ColliderPoint
{
    /// <summary>
    /// A serializer that stores objects field by field goes by these names and types, so changing
    /// one can break the reading of older saves.
    /// </summary>
    private string? ID;
    private int flag;
    private string? CollName;
    private int CStrength;
    private int CHealth;
    private int CSpeed;
    private int CMagic;
    private int CDefense;
    private int CMaxHp;
    private int CHP;
    private int CMP;
    private int CEXP;
    private int CRange;
    private float CSkillX;
    private float CMagicX;
    private float CHealX;
    private int CSkillU;
    private int CMagicU;
    private int CHealU;
    private int RoundActive;
    private int point;
    private int UPPoint;
    private string? Pic;
    private string? Image;
    private string? Content;
    private string? space;
    private int count;
}
