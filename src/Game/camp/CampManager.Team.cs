using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

// The active team and the missions on offer.
public partial class CampManager
{
    /// <summary>
    /// Edits the active team and republishes it. With a <paramref name="space"/> of 1 or more the
    /// slot is emptied and <paramref name="role"/> leaves any other slot it held, then takes that
    /// slot; none only empties it. A space of 0 or less only republishes the team.
    /// </summary>
    public void ChangeMember(int space, PropertyBasic? role)
    {
        var team = ActiveTeam();
        if (space > 0)
        {
            var name = role?.PrefabName1;
            team.RoleName1.RemoveAll(m => m.Space == space || m.RoleName1 == name);
            if (role != null) team.RoleName1.Add(new SaveDataCS.TeamRoleData { Space = space, RoleName1 = name });
        }
        var members = Members(team);
        // Emptying the team schedules nothing; the empty team goes with the next save.
        if (space > 0 && team.RoleName1.Count > 0) SavePlayer(true);
        onMembersChanged(members);
    }

    /// <summary>
    /// Publishes the missions: the row after the camp's Divergence rows (the main mission) first,
    /// then those Divergence rows, leaving out every scene a won battle recorded.
    /// </summary>
    public void ChangeMissions()
    {
        var missions = new List<SceneData>();
        var camp = SceneData.Find(SceneSwitcher.current, SceneData.MAIN_SCENES, false);
        if (camp != null)
        {
            var row = camp.next;
            for (; row is { type: SceneType.Divergence }; row = row.next) missions.Add(row);
            // A camp at the end of the catalogue, or followed only by Divergence rows, offers those alone.
            if (row != null) missions.Insert(0, row);
            else Log.Warning("營地之後沒有主線任務：" + camp.name);
        }
        missions.RemoveAll(m => data.Map1.Contains(m.name));
        onMissionsChanged(missions);
    }

    /// <summary>The first active team of id 1; a blank one is added when there is none.</summary>
    private SaveDataCS.TeamData ActiveTeam()
    {
        var team = data.TeamList1.Find(t => t.ActiveOrStandBy1 && t.TeamID1 == CAMP_TEAM);
        if (team != null) return team;
        team = new SaveDataCS.TeamData { ActiveOrStandBy1 = true, TeamID1 = CAMP_TEAM };
        data.TeamList1.Add(team);
        Log.Warning("無可用的陣容清單，已新增空白清單代用！");
        return team;
    }

    /// <summary>
    /// Slot number to party role, in slot order. A member whose role has left the party (the party
    /// rules let a role leave without touching the teams) is taken out of the team.
    /// </summary>
    private SortedDictionary<int, PropertyBasic> Members(SaveDataCS.TeamData team)
    {
        var party = new Dictionary<string, PropertyBasic>(StringComparer.Ordinal);
        foreach (var role in data.GetRoles(false))
            if (role.PrefabName1 != null) party.TryAdd(role.PrefabName1, role);

        var gone = team.RoleName1.FindAll(m => m.RoleName1 == null || !party.ContainsKey(m.RoleName1));
        if (gone.Count > 0)
        {
            team.RoleName1.RemoveAll(gone.Contains);
            Log.Warning("陣容成員已不在隊伍中，移出陣容：" + string.Join(", ", gone.Select(m => m.Space + ":" + m.RoleName1)));
        }

        var members = new SortedDictionary<int, PropertyBasic>();
        foreach (var member in team.RoleName1) members[member.Space] = party[member.RoleName1!];
        return members;
    }
}
