using Engine;
using Muro;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The battle's answer to a new selection: selecting anything but a player unit or a field object
/// shows the player phase's help, and moving the selection off the units ends the unit's handling
/// (selection reset, flank arrows cleared, command board hidden).
/// </summary>
public static class PlayerSelectedHandler
{
    // A new world (a new host) starts this run's state afresh.
    static PlayerSelectedHandler() => World.AddResetHook(() => _previous = null);

    private static SceneObject? _previous;

    /// <summary>Listens to the selection from the game's start on; once, however often called.</summary>
    [RunAtStartup]
    public static void ListenSeleted()
    {
        ObjectSelector.onSelect -= CheckSelected;
        ObjectSelector.onSelect += CheckSelected;
    }

    /// <summary>Reacts to <paramref name="selected"/> becoming the selection.</summary>
    public static void CheckSelected(SceneObject? selected)
    {
        if (!MapUtility.IsPlayer(selected) && !MapUtility.IsTouch(selected)) MapUtility.ShowTurnHelp(RoundTurn.PlayerTurn);
        if (MapUtility.IsRole(_previous) && !MapUtility.IsRole(selected))
        {
            var drag = ComponentFinder<Drag>.current;
            drag?.Ref();
            drag?.Cleararrow();
            MapUtility.ShowRoleCommand(null);
        }
        _previous = selected;
    }
}
