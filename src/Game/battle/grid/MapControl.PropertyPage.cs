using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// The HUD's detail button: the property page of the unit last pressed (or played by the AI).
public partial class MapControl
{
    /// <summary>
    /// Opens the property page of <see cref="Property_Name"/>, with the board's input blocked until
    /// the page is closed; nothing while no unit has been pressed, or once that unit has left the board.
    /// </summary>
    public void PropertyBoard_Open()
    {
        if (Property_Name == null) return;
        var unit = Property_Name.GetComponent<PlayerPoint>();
        if (unit == null) return;
        ComponentFinder<RoundCountrol>.current?.stopall(true, 0);
        InformationPanel.Show("Info", []);
        MapUtility.ShowPropertyDetail(unit.GetData());
    }
}
