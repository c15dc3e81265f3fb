using System.Security.Cryptography;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Game.Bench;
using Muro;

// The game's benchmarks: the battle frame (BattleFrameBench), saves (SaveBench), text (TextBench, needs a display) and the overlay (OverlayBench).
// Run: dotnet run -c Release --project bench/Game.Bench [-- --filter '*SaveBench*']; see bench/README.md.
// "digest" instead prints the chapter-end save's size and the SHA-256 of its serialized bytes, and
// checks that reading and writing it again gives the same bytes: a change to the serializer that
// keeps the format keeps the digest.
if (args is ["digest"])
{
    var folder = Path.Combine(Path.GetTempPath(), "save-digest-" + Environment.ProcessId);
    try
    {
        var bytes = DataSerializer.Serialize(ChapterEndSave.Start(folder));
        var again = DataSerializer.Serialize(DataSerializer.Deserialize<SaveData>(bytes));
        Console.WriteLine($"{bytes.Length} bytes, SHA-256 {Convert.ToHexString(SHA256.HashData(bytes))}, read and written again: {(bytes.AsSpan().SequenceEqual(again) ? "same bytes" : "DIFFERENT BYTES")}");
    }
    finally
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
    return;
}
// "profile CASE [seconds]" runs one save case in a loop in this process, for a profiler to watch
// (dotnet-trace collect -- Game.Bench profile Write): cases Write, Read, Serialize, Deserialize.
if (args is ["profile", var name, ..])
{
    var seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10;
    var bench = new SaveBench();
    var method = typeof(SaveBench).GetMethod(name) ?? throw new ArgumentException($"no save case {name}: Write, Read, Serialize or Deserialize");
    void Run() => method.Invoke(bench, null);
    bench.Setup();
    try
    {
        var until = System.Diagnostics.Stopwatch.StartNew();
        var rounds = 0;
        while (until.Elapsed.TotalSeconds < seconds) { Run(); rounds++; }
        Console.WriteLine($"{name}: {rounds} rounds, {until.Elapsed.TotalMilliseconds / rounds:F2} ms each");
    }
    finally { bench.Cleanup(); }
    return;
}
// "enemy-phase [N] [PHASE]" plays the AI round's case N times (once by default), each on a board
// built afresh, its first enemy phase or the one given, with every frame timed: each phase's frames and time, and the frames in which the AI
// decided, with their time above the phase's median frame (the decisions' share, at most).
// Also a process for a profiler to watch the AI at work.
if (args is ["enemy-phase", ..])
{
    var phases = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
    for (var i = 0; i < phases; i++)
    {
        var bench = new AiRoundBench { Phase = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1 };
        bench.Setup();
        var frames = bench.EnemyPhaseByFrame();
        var sorted = frames.Select(f => f.ms).Order().ToArray();
        var median = sorted[sorted.Length / 2];
        var decided = frames.Where(f => f.decided).Select(f => f.ms).ToArray();
        Console.WriteLine($"enemy phase {i + 1}: {frames.Count} frames, {sorted.Sum():F1} ms (median frame {median:F3} ms); "
            + $"{decided.Length} frames with decisions, {decided.Sum():F2} ms, {decided.Sum(ms => Math.Max(0, ms - median)):F2} ms above the median frame "
            + $"(longest {(decided.Length > 0 ? decided.Max() : 0):F2} ms)");
    }
    return;
}
// "ai-report TRACE PHASES [TOP]" reads a CPU trace of "enemy-phase PHASES" and prints the AI's share
// of the measured phases and that of its decisions; with TOP, the methods most often on the
// decisions' stacks.
if (args is ["ai-report", var trace, var count, ..] && args.Length <= 4)
{
    var top = args.Length == 4 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 0;
    AiTraceReport.Run(trace, int.Parse(count, System.Globalization.CultureInfo.InvariantCulture), top);
    return;
}
// "battle SCENE [frames] [held]" builds the battle frame's case and steps it in this process, printing the
// mean, p99 and longest frame and the bytes a frame allocates in each frame slot: a quick look
// between full runs, and a process for a profiler to watch.
if (args is ["battle", var scene, ..])
{
    var frames = args.Length > 2 && args[2] != "held" ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : BattleFrameBench.Frames;
    BattleProbe.Run(scene, frames, args.Contains("held"));
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(ChapterEndSave).Assembly).Run(args.Length > 0 ? args : ["--filter", "*"], DefaultConfig.Instance);
