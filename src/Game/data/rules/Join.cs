/*
 * Edits the party, the away list and the teams of the live progress record. Click does all the
 * work in a fixed order: permanent leavers, temporary leavers, joiners, then the built team.
 * Leavers go first so that the slots they free in team 1 are open to joiners in the same run.
 * Without a live progress holder nothing happens.
 */
using Engine;
using Muro;

/// <summary>
/// A scene's change of the party: roles leave for good, leave for a while, join (taking a named
/// member's level and a free slot of team 1) and a team is built. Runs on start or when called.
/// </summary>
public class Join : Behaviour
{
    private const int TEAM_SLOTS = 4;

    public bool StartActive;
    /// <summary>Role key of the member whose level joining roles take; empty: no level jump.</summary>
    public string? LevelAimsName;
    /// <summary>
    /// Added to the named member's level: with that member at 10 and a value of 2, the joiner is
    /// raised towards 12. A joiner already above that keeps its level.
    /// </summary>
    public int AimsLevel;
    public List<string> JoinParty = new();
    public bool joinCall;
    public List<string> OutParty = new();
    public bool OutCall;
    /// <summary>Build a team from <see cref="TempTeamData"/> instead of putting joining roles into team 1.</summary>
    public bool TeamChange;
    public int TeamID;
    public List<string> TempTeamData = new();
    public List<string> TempOutParty = new();

    protected override void Start()
    {
        if (StartActive) Click();
    }

    public void Click()
    {
        var live = ComponentFinder<SaveDataCS>.current;
        if (live == null) return;
        var rules = SceneManager.Require();
        var data = live.MainData1;
        var party = data.RoleDataList1;
        var away = data.TempOutRoleDataList1;
        // Null when there is no team 1; the party still changes then, and only the slot steps are
        // skipped.
        var team1 = data.TeamList1.FirstOrDefault(t => t.TeamID1 == 1);

        foreach (var key in OutParty)
        {
            if (!party.Any(r => r.prefabname == key)) continue;
            rules.OutParty(key, data);
            if (OutCall) MessageAlertHook.ShowRole(key, false);
            FreeSlot(team1, key);
        }

        foreach (var key in TempOutParty)
        {
            var member = party.FirstOrDefault(r => r.prefabname == key);
            if (member == null) continue;
            if (!away.Any(r => r.prefabname == key))
            {
                // The record itself is kept, so a returning role comes back with the progress it
                // left with.
                away.Add(member);
                Log.Info("角色暫時離隊：" + key);
            }
            rules.OutParty(key, data);
            if (OutCall) MessageAlertHook.ShowRole(key, false);
            FreeSlot(team1, key);
        }

        foreach (var key in JoinParty)
        {
            // A role already in the party is skipped whole: no level jump, notice or slot.
            if (party.Any(r => r.prefabname == key)) continue;
            var back = away.FirstOrDefault(r => r.prefabname == key);
            if (back != null)
            {
                away.Remove(back);
                party.Add(back);
                Log.Info("暫時離隊的角色歸隊：" + key);
            }
            else
            {
                if (away.Count > 0) Log.Info("暫時離隊名單中沒有此角色，重新加入：" + key);
                rules.JoinPart(key, data);
            }
            var joined = party.FirstOrDefault(r => r.prefabname == key);
            // LevelChange is looked up only when a level jump is asked for, so scenes without one
            // must leave LevelAimsName empty.
            if (!string.IsNullOrEmpty(LevelAimsName) && joined != null)
                (ComponentFinder<LevelChange>.current ?? throw new InvalidOperationException("場景中沒有 LevelChange，無法調整等級！"))
                    .LevelCheck(LevelAimsName, joined.RoleData, AimsLevel);
            if (joinCall) MessageAlertHook.ShowRole(key, true);
            if (!TeamChange && team1 != null) TakeSlot(team1, key);
        }

        if (TeamChange) BuildTeam(data.TeamList1);
    }

    private static void FreeSlot(SaveDataCS.TeamData? team, string key)
    {
        var slot = team?.RoleName1.FirstOrDefault(s => s.RoleName1 == key);
        if (slot != null) team!.RoleName1.Remove(slot);
    }

    private static void TakeSlot(SaveDataCS.TeamData team, string key)
    {
        // The lowest free slot wins: with 1 and 3 taken, the role gets 2. With all four taken it
        // stays in the party but outside the team.
        for (var s = 1; s <= TEAM_SLOTS; s++)
        {
            if (team.RoleName1.Any(m => m.Space == s))
            {
                Log.Info("位置有人" + s);
                continue;
            }
            team.RoleName1.Add(new SaveDataCS.TeamRoleData { RoleName1 = key, Space = s });
            Log.Info("新加入的腳色加入位置為" + s);
            return;
        }
    }

    private void BuildTeam(List<SaveDataCS.TeamData> teams)
    {
        var team = new SaveDataCS.TeamData { TeamID1 = TeamID, ActiveOrStandBy1 = true };
        for (var i = 0; i < TempTeamData.Count; i++)
            team.RoleName1.Add(new SaveDataCS.TeamRoleData { RoleName1 = TempTeamData[i], Space = i + 1 });
        // Teams with id 0 go before the check below, so a new team 0 replaces the old one. With
        // another id, an existing team stays and the one built here is dropped.
        teams.RemoveAll(t => t.TeamID1 == 0);
        if (!teams.Any(t => t.TeamID1 == TeamID)) teams.Add(team);
    }
}
