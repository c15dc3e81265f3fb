using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// One button per party role, in priority order, made from each role's own selection template
/// under a list object. The stand-by list and the role tabs both keep their buttons this way.
/// </summary>
internal static class CampRoleButtons
{
    /// <summary>
    /// The list's buttons for the party by priority: <paramref name="buttons"/> itself while their
    /// roles are that very sequence, else new ones (the old objects destroyed). A role whose
    /// template is missing gets no button; the resource cache has logged it.
    /// </summary>
    public static T[] Sync<T>(T[] buttons, Transform list, Func<T, PropertyBasic?> roleOf, Func<SceneObject, PropertyBasic, T> create)
        where T : Component
    {
        var roles = SaveDataCS.Require().MainData1.GetRoles(true);
        if (buttons.Length == roles.Length && buttons.Select(roleOf).SequenceEqual(roles, ReferenceEqualityComparer.Instance)) return buttons;
        foreach (var button in buttons)
            if (button) EngineObject.Destroy(button.sceneObject);
        var made = new List<T>();
        foreach (var role in roles)
        {
            var template = string.IsNullOrEmpty(role.RoleSelect1) ? null : ResourceLib.LoadSceneCache<SceneObject>(role.RoleSelect1);
            if (template == null) continue;
            made.Add(create(EngineObject.Instantiate(template, list, false), role));
        }
        return made.ToArray();
    }
}
