using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

/// <summary>
/// One steady frame of the battle-sized scene: the host's step alone, and the step with drawing
/// to a surface that draws nothing. The pointer rests over the board, so the raycasters run too.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Host _host = null!;
    private readonly NullDrawSurface _surface = new();
    private readonly FixedAdvanceTextRenderer _text = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.sink = null;
        Screen.width = 1280;
        Screen.height = 720;
        _host = new Host();
        BattleScene.Build();
        _host.MovePointer(new Vector2(640, 360));
        // Past every start, first binding and cache fill: what follows is a steady frame.
        for (var i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Step() => _host.Step(1f / 60f);

    [Benchmark]
    public void StepAndDraw() => Frame();

    private void Frame()
    {
        _host.Step(1f / 60f);
        SceneRenderer.Render(_surface, _text);
    }
}
