using Engine;

// The stage's events a field object sets off when it fires: items it gives and unit changes it runs.
public partial class MapControl
{
    /// <summary>Every item grant tied to the field object <paramref name="name"/> gives its item; the grants stay, so every firing gives them again.</summary>
    public void SceneCheckItemList(string name)
    {
        foreach (var grant in SceneitemList.ToArray())
            if (grant.ID1 == name && !string.IsNullOrEmpty(grant.Data)) SceneGetItem(grant.Data, true);
    }

    /// <summary>The unit events tied to the field object <paramref name="name"/> run, each once: they leave the list.</summary>
    public void RoleListCheck(string name)
    {
        var due = SceneUseRoleList.FindAll(r => r.ActviePrefab1 == name);
        if (due.Count == 0) return;
        Log.Info("觸碰到場景所以有目標必須變動");
        SceneUseRoleList.RemoveAll(due.Contains);
        RoleInActive(due);
    }
}
