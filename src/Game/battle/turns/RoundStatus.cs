using Engine;

/// <summary>A unit's turn record in its side table; also the battle's master round counter.</summary>
[Serializable]
public class RoundStatus
{
    public bool roundStatus;
    public float roundcount;
    public bool LiveOrDie;
    public int hitStatus = 1;
    public bool hitCheck;
    public Vector3 Postion;

    public bool RoundStatusCheck { get => roundStatus; set => roundStatus = value; }
    public float Roundcount { get => roundcount; set => roundcount = value; }
    public bool LiveOrDie1 { get => LiveOrDie; set => LiveOrDie = value; }

    /// <summary>Facing (Left 0, Up 1, Right 2, Down 3); None (4) is stored as Up.</summary>
    public int Direction { get => hitStatus; set => hitStatus = value == 4 ? 1 : value; }
}
