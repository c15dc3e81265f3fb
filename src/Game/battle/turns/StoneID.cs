using Engine;

/// <summary>The name tag of a stone: the name of its template.</summary>
public class StoneID : Behaviour
{
    public string? Name1 { get; set; }
}
