using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>
/// The battle frame's cases a second of play at a time: 60 frames an invocation, so the mean and
/// the bytes are per frame averaged over thousands of them. (Over a single frame, as
/// <see cref="BattleFrameBench"/> times them, the bytes would be read over one invocation, where
/// whatever another thread of the process allocates meanwhile is counted too.)
/// </summary>
[MemoryDiagnoser]
public class BattleSecondBench
{
    private readonly BattleFrameBench _frames = new();

    [Params("Battle_Test", "Battle_001")]
    public string Scene { get; set; } = "Battle_Test";

    /// <inheritdoc cref="BattleFrameBench.Held"/>
    [Params(false, true)]
    public bool Held { get; set; }

    [GlobalSetup]
    public void Setup() => _frames.Start(Scene, Held);

    [Benchmark(OperationsPerInvoke = 60)]
    public void Frame()
    {
        for (var i = 0; i < 60; i++) _frames.Frame();
    }
}
