using Engine;
using PropertyData;

/// <summary>The component of a battle unit; its object is named after its record's Name.</summary>
public partial class PlayerPoint : Behaviour
{
    /// <summary>The unit's record.</summary>
    public PropertyBasic Data = new();
}
