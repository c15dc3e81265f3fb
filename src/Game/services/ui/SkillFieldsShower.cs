/*
 * Lists a unit's skills by releasing the present children to the pool, then requiring one entry
 * for each non-null skill; a null unit leaves the list empty.
 */
using PropertyData;

namespace Muro;

/// <summary>A unit's active then passive skills as pooled entries under this object, rebuilt on every refresh.</summary>
public class SkillFieldsShower : Engine.Behaviour, IRoleView
{
    private const string _TEMPLATE = "Dynamic_Skill_InRole";

    public void UpdateView(PropertyBasic role)
    {
        // ToList takes a snapshot first, since releasing an entry may change the children being
        // walked.
        foreach (var child in transform.Children().ToList()) ResourcePool.Release(child.sceneObject);
        if (role == null) return;
        foreach (var skill in role.ActiveSkill1.Values)
            if (skill != null) Require().Setup(skill);
        foreach (var skill in role.PassiveSkill1)
            if (skill != null) Require().Setup(skill);
    }

    private SkillField Require() =>
        ResourcePool.Require(_TEMPLATE, transform).GetComponent<SkillField>()
        ?? throw new Engine.MissingComponentException($"{_TEMPLATE} 缺少 {nameof(SkillField)}");
}
