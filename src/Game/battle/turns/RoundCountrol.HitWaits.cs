using Engine;

// The waits for the end of the hits of a side's last actor: one action tests the end of its side once.
public partial class RoundCountrol
{
    private readonly List<(string attacker, Routine wait)> _endRoundWaits = new();

    /// <summary>Registers a running wait for the end of a hit made by <paramref name="attacker"/>.</summary>
    public void AddEndRoundWait(string attacker, Routine wait)
    {
        if (!wait.isDone) _endRoundWaits.Add((attacker, wait));
    }

    /// <summary>The waits for the end of hits made by <paramref name="attacker"/> still running (stopped ones do not count).</summary>
    public int EndRoundWaits(string attacker)
    {
        _endRoundWaits.RemoveAll(w => w.wait.isDone);
        var count = 0;
        foreach (var (name, _) in _endRoundWaits)
            if (name == attacker) count++;
        return count;
    }

    private bool EndRoundWaitPending(string attacker) => EndRoundWaits(attacker) > 0;

    /// <summary>The side is the one allowed to act (<see cref="nowActive"/>: 1 the "Player" side, 0 the "Enemy" side).</summary>
    public bool SideActing(bool isPlayer) => nowActive == (isPlayer ? 1 : 0);
}
