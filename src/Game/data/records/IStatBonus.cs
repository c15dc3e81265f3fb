namespace PropertyData;

/// <summary>Flat amounts a worn thing adds to a unit's stats.</summary>
public interface IStatBonus
{
    int Strength1 { get; }
    int Health1 { get; }
    int Speed1 { get; }
    int Magic1 { get; }
    int Defense1 { get; }
    int Range1 { get; }
}
