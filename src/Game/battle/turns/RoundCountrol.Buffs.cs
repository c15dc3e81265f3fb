using Engine;
using PropertyData;

// The two lists of effects in force: buffs by unit and kind, damage over rounds by target and kind.
public partial class RoundCountrol
{
    /// <summary>
    /// Enters a buff entry: an entry of the same unit and kind takes the new one's change and
    /// duration (its old change is taken off first, the rounds it had left are dropped); else the
    /// entry is appended.
    /// </summary>
    public void GetRoundBuffActiveSkill(ContinuingImpact Player)
    {
        var matched = false;
        foreach (var x in RoundBuffActiveSkill)
        {
            if (x.Playername1 != Player.Playername1 || x.Attributes1 != Player.Attributes1) continue;
            BuffOver(x.Playername1, x, false);
            x.point1 = Player.point1;
            x.AcitveRound1 = Player.AcitveRound1;
            x.Pic = Player.Pic;
            x.Image1 = Player.Image1;
            x.Space = Player.Space;
            x.Cast1 = Player.Cast1;
            x.CastInt1 = Player.CastInt1;
            Log.Info("重複了，目前更新為新的Buff");
            matched = true;
        }
        if (!matched) RoundBuffActiveSkill.Add(Player);
    }

    /// <summary>
    /// Enters a damage entry: an entry of the same target and kind takes the new one's amount,
    /// duration and look, keeping its class and id; else the entry is appended and the target blinks.
    /// </summary>
    public void GetRoundSkill(ContinuingImpact Player)
    {
        var matched = false;
        foreach (var x in RoundActiveSkill)
        {
            if (x.HurtName1 != Player.HurtName1 || x.Attributes1 != Player.Attributes1) continue;
            Log.Info(string.Format("Buff 重複了 {0}，原本為 {1}，更新為 {2}。", x.Attributes1, x.ID1, Player.ID1));
            x.Damge1 = Player.Damge1;
            x.AcitveRound1 = Player.AcitveRound1;
            x.Pic = Player.Pic;
            x.Image1 = Player.Image1;
            x.Space = Player.Space;
            x.Count = Player.Count;
            x.Cast1 = Player.Cast1;
            x.CastInt1 = Player.CastInt1;
            matched = true;
        }
        if (matched) return;
        RoundActiveSkill.Add(Player);
        var target = SceneObject.Find(Player.HurtName1 ?? "");
        if (target != null) PlayerPoint.JoinBlinkList(target);
    }

    /// <summary>Takes the entry's stat change off the unit of that name (none: nothing); with <paramref name="resetUpdown"/> the stat's marker goes back to 0.</summary>
    public void BuffOver(string? name, ContinuingImpact buff, bool resetUpdown)
    {
        var unit = string.IsNullOrEmpty(name) ? null : SceneObject.Find(name);
        unit?.GetComponent<PlayerPoint>()?.GetData().ApplyBuff(buff, false, resetUpdown);
    }

    // Every entry of both lists, in order: whom it is on, its kind, its rounds left and its change or tick.
    private void AddEffects(StateDigest digest)
    {
        digest.Add(RoundBuffActiveSkill.Count);
        foreach (var e in RoundBuffActiveSkill) digest.Add(e.Playername1).Add(e.Attributes1).Add(e.AcitveRound1).Add(e.point1);
        digest.Add(RoundActiveSkill.Count);
        foreach (var e in RoundActiveSkill) digest.Add(e.HurtName1).Add(e.Attributes1).Add(e.AcitveRound1).Add(e.Damge1);
    }
}
