using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Muro;

namespace Game.Bench;

/// <summary>
/// One whole enemy phase of 4 units on the test board, stepped headless as fast as it goes
/// through the battle's own round flow: the end-turn key in the player's phase, the turn
/// controller handing each enemy to the AI in turn (its decisions, walks and actions, every frame
/// drawn as in the window), until the player's next phase takes input. Each iteration is one
/// phase on a battle built afresh: its first enemy phase (<see cref="Phase"/> 1), which also makes
/// the battle's first use of each skill's art and each unit's pictures (loaded and cached for the
/// rest of the battle), or its second (<see cref="Phase"/> 2), the first having been played.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class AiRoundBench
{
    // The test board's two raiders and two more: four units a side.
    private static readonly (string role, int x, int y)[] _more = [("Tobin", 10, 9), ("Oswin", 12, 9), ("RaiderBow", 11, 14), ("CinderShaman", 9, 13)];

    /// <summary>Game seconds a phase may take before the case fails as stuck.</summary>
    private const float MAX_SECONDS = 120f;

    private BenchBattle _battle = null!;
    private float _round;

    [Params(1, 2)]
    public int Phase { get; set; } = 1;

    [IterationSetup]
    public void Setup()
    {
        _battle = new BenchBattle("Battle_Test", _more);
        _round = _battle.turns.MasterRoundCountrol.roundcount;
        for (var played = 1; played < Phase; played++)
        {
            Play(null);
            _round = _battle.turns.MasterRoundCountrol.roundcount;
        }
    }

    /// <summary>The phase; returns its frames.</summary>
    [Benchmark]
    public int EnemyPhase() => Play(null);

    /// <summary>
    /// The phase with each frame timed, and marked when the AI decided in it: a unit handed over
    /// (the AI chooses its action, or its cell to walk to) or a walk ended (it chooses again where it stands).
    /// </summary>
    public List<(double ms, bool decided)> EnemyPhaseByFrame()
    {
        var frames = new List<(double, bool)>();
        Play(frames);
        return frames;
    }

    private int Play(List<(double, bool)>? timed)
    {
        var ai = ComponentFinder<AutoActive>.current!;
        _battle.EndTurnKey();
        var frames = 2;
        for (; !(_battle.playerInput && _battle.turns.MasterRoundCountrol.roundcount > _round); frames++)
        {
            if (frames * BenchBattle.Frame > MAX_SECONDS) throw new InvalidOperationException($"the enemy phase did not end within {MAX_SECONDS} s ({_battle.turns.ActiveTurn})");
            if (timed == null)
            {
                _battle.Step();
                continue;
            }
            var walking = ai.MovePlace != null;
            var master = ai.Master;
            var start = Stopwatch.GetTimestamp();
            _battle.Step();
            var handedOver = ai.Master != null && !ReferenceEquals(ai.Master, master);
            timed.Add((Stopwatch.GetElapsedTime(start).TotalMilliseconds, handedOver || (walking && ai.MovePlace == null)));
        }
        return frames;
    }
}
