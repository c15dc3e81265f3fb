using BenchmarkDotNet.Attributes;
using Engine;
using Muro;

namespace Game.Bench;

/// <summary>
/// One headless frame with developer mode on: the host's step and the GUI pass, with the
/// overlay closed (only the hidden corner button) and open (the frame-time graph and figures,
/// the buttons and an empty log list). Drawing goes to a surface that draws nothing.
/// </summary>
[MemoryDiagnoser]
public class OverlayBench
{
    private Host _host = null!;
    private GameDebugger _debugger = null!;
    private readonly NullDrawSurface _surface = new();
    private readonly FixedAdvanceTextRenderer _text = new();

    [GlobalSetup(Target = nameof(Closed))]
    public void SetupClosed() => Setup(open: false);

    [GlobalSetup(Target = nameof(Open))]
    public void SetupOpen() => Setup(open: true);

    [Benchmark]
    public void Closed() => Frame();

    [Benchmark]
    public void Open() => Frame();

    private void Setup(bool open)
    {
        Log.sink = null;
        Preferences.UseMemory();
        _host = new Host();
        _debugger = new SceneObject("GameDebugger").AddComponent<GameDebugger>();
        Frame();
        if (open) _debugger.Show(true);
        // Past the first passes and a full graph.
        for (var i = 0; i < GameDebugger.FrameHistory + 60; i++) Frame();
    }

    private void Frame()
    {
        _host.Step(1f / 60f);
        Gui.Run(_surface, _text);
    }
}
