namespace PropertyData;

/// <summary>A push rule: who moves after a hit, how far, which way, and what a blocked way does.</summary>
[Serializable]
public class Move_Place
{
    private string? ID;
    private int Target;
    private int MoveCount;
    private int MoveDirection;
    private int ActiveTarget;
    private int GearingTarget;

    public string? ID1 { get => ID; set => ID = value; }
    public int Target1 { get => Target; set => Target = value; }
    public int MoveCount1 { get => MoveCount; set => MoveCount = value; }
    public int MoveDirection1 { get => MoveDirection; set => MoveDirection = value; }
    public int ActiveTarget1 { get => ActiveTarget; set => ActiveTarget = value; }
    public int GearingTarget1 { get => GearingTarget; set => GearingTarget = value; }
}
