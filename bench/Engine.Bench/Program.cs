using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Bench;

// Times one steady frame of a battle-sized scene and the bytes it allocates.
// Run: dotnet run -c Release --project bench/Engine.Bench [-- --filter '*']
// "probe" instead prints the bytes each frame slot allocated over 600 steady frames.
if (args is ["probe"])
{
    Probe();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args.Length > 0 ? args : ["--filter", "*"], DefaultConfig.Instance);

static void Probe()
{
    var bench = new FrameBench();
    bench.Setup();
    var host = Host.current!;
    var bytes = new Dictionary<string, long>();
    var last = GC.GetAllocatedBytesForCurrentThread();
    foreach (var slot in Enum.GetValues<FrameSlot>())
        host.pipeline.Add(slot, "probe " + slot, () =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            bytes[slot.ToString()] = bytes.GetValueOrDefault(slot.ToString()) + now - last;
            last = GC.GetAllocatedBytesForCurrentThread();
        });
    for (var i = 0; i < 600; i++)
    {
        last = GC.GetAllocatedBytesForCurrentThread();
        bench.StepAndDraw();
        var now = GC.GetAllocatedBytesForCurrentThread();
        bytes["after scene loads, and drawing"] = bytes.GetValueOrDefault("after scene loads, and drawing") + now - last;
    }
    foreach (var (slot, total) in bytes) Console.WriteLine($"{slot,-32} {total / 600.0,8:F1} B/frame");
}
