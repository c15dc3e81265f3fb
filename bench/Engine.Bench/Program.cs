using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

// Times one steady frame of a battle-sized scene and the bytes it allocates.
// Run: dotnet run -c Release --project bench/Engine.Bench [-- --filter '*']
BenchmarkSwitcher.FromAssembly(typeof(Engine.Bench.FrameBench).Assembly).Run(args.Length > 0 ? args : ["--filter", "*"], DefaultConfig.Instance);
