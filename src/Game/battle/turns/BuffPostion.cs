namespace PropertyData;

/// <summary>One buff-icon slot of a unit: its anchor's name, blink state and the effect shown (null when free).</summary>
[Serializable]
public class BuffPostion
{
    public string? postion;
    public int counter;
    public ContinuingImpact? buff;

    public string? Postion { get => postion; set => postion = value; }
    public int Counter { get => counter; set => counter = value; }
    public ContinuingImpact? Buff { get => buff; set => buff = value; }
}
