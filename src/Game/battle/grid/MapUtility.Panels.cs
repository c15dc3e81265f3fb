using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

// The battle HUD's two unit panels: the command board of the unit being handled and the property page.
public static partial class MapUtility
{
    public const string ROLE_COMMAND = "Board_RoleCommand", PROPERTY_PAGE = "Content_Property";

    /// <summary>The HUD page of a unit's property page (the animator's int "Page").</summary>
    public const int PROPERTY_PAGE_NUMBER = 2;

    /// <summary>Shows the unit command board for a unit's record; null hides it, keeping its last contents.</summary>
    public static void ShowRoleCommand(PropertyBasic? role)
    {
        if (role != null) Find<PropertyPanel>(ROLE_COMMAND)?.Show(role);
        mainAnimator?.SetBool("RoleCommand", role != null);
    }

    /// <summary>Fills the property page with a unit's record and turns the HUD to it.</summary>
    public static void ShowPropertyDetail(PropertyBasic role)
    {
        Find<PropertyPanel>(PROPERTY_PAGE)?.Show(role);
        mainAnimator?.SetInteger("Page", PROPERTY_PAGE_NUMBER);
    }
}
