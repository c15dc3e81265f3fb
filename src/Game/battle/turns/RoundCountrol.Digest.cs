using Engine;

// The battle's turn state in the world's digest: round, phase, flags, both side tables and the effects in force.
public partial class RoundCountrol : IDigestSource
{
    public void AddTo(StateDigest digest)
    {
        digest.Add(MasterRoundCountrol.roundcount).Add((int)ActiveTurn).Add(nowActive).Add(ActiveControlPoint)
            .Add(GameActiveControl).Add(PlayerFlag).Add(EnemyFlag).Add(AutoActive).Add(FriendAutoActive)
            .Add(FriendlyActiveControl).Add(FirstOneFriendActive).Add(FriendFinsh).Add(stopallTime).Add(stopallState);
        AddSide(digest, PlayerList);
        AddSide(digest, EnemyList);
        AddEffects(digest);
    }

    private static void AddSide(StateDigest digest, OrderedDictionary<string, RoundStatus> side)
    {
        digest.Add(side.Count);
        foreach (var (name, status) in side)
            digest.Add(name).Add(status.roundcount).Add(status.roundStatus).Add(status.LiveOrDie).Add(status.hitStatus);
    }
}
