using Engine;
using TestSupport;

// DigestRun SEED: the determinism scenario with that seed, one digest per frame in hex.
var seed = ulong.Parse(args[0]);
Log.sink = null;
foreach (var d in Determinism.Digests(seed, DeterminismScenario.Frames, DeterminismScenario.Build, DeterminismScenario.Script))
    Console.WriteLine(d.ToString("x16"));
