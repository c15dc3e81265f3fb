using System.Security.Cryptography;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Game.Bench;
using Muro;

// The game's benchmarks: saves (SaveBench) and text (TextBench, needs a display).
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
BenchmarkSwitcher.FromAssembly(typeof(ChapterEndSave).Assembly).Run(args.Length > 0 ? args : ["--filter", "*"], DefaultConfig.Instance);
