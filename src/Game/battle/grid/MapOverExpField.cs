using Engine;

/// <summary>A result-screen row of one member's EXP gain.</summary>
public class MapOverExpField : Behaviour
{
    /// <summary>False hides the row (a stage that shows no EXP at settlement).</summary>
    public bool show = true;
}
