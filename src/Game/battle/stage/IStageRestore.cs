using Engine;

/// <summary>
/// What the battle restore asks of the battle-map controller to put a saved board back: the
/// units, field objects and stones made from their saved records, and the weather put in force.
/// The battle-map controller implements it.
/// </summary>
public interface IStageRestore
{
    /// <summary>Creates a unit from its saved record, named after the record's unit name.</summary>
    SceneObject CreatRoleLoadUse(MapControl.MapRoleControl role);

    /// <summary>Creates a field object at its saved position with its saved settings.</summary>
    void CreatSceneLLoad(MapControl.MapItemControl item);

    /// <summary>Creates a stone at (X, Y, 0) under "Player"; an empty name creates nothing.</summary>
    void CreatStoneElse(SaveData.StoneSaveClass stone);

    /// <summary>Makes the weather the one in force; with <paramref name="apply"/> false no unit stat changes.</summary>
    void WeatherActive(MapControl.WeatherControl weather, bool apply);
}
