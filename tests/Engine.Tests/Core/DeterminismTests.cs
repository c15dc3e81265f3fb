/*
 * Checks that a run of the scenario is decided by its seed and input, by comparing the digests of
 * its frames between runs. Equal runs give -1 from FirstDifference, both within this process and
 * against a child process. Changing the seed or leaving out the script must give a difference.
 */
using System.Diagnostics;
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public class DeterminismTests
{
    public DeterminismTests() => Log.sink = null;

    private static ulong[] Run(ulong seed) =>
        Determinism.Digests(seed, DeterminismScenario.Frames, DeterminismScenario.Build, DeterminismScenario.Script);

    [Fact]
    public void The_same_seed_and_input_give_the_same_digest_every_frame_twice_in_one_process()
    {
        var first = Run(2024);
        var second = Run(2024);
        Assert.Equal(-1, Determinism.FirstDifference(first, second));
        // The scenario is not still: its state moves from frame to frame.
        Assert.True(first.Distinct().Count() > DeterminismScenario.Frames / 2);
    }

    [Fact]
    public void Another_seed_gives_another_run()
    {
        Assert.NotEqual(-1, Determinism.FirstDifference(Run(2024), Run(2025)));
    }

    [Fact]
    public void Another_input_gives_another_run()
    {
        // The script is not passed here, so the input is the one thing that differs between the
        // runs.
        var quiet = Determinism.Digests(2024, DeterminismScenario.Frames, DeterminismScenario.Build);
        Assert.NotEqual(-1, Determinism.FirstDifference(Run(2024), quiet));
    }

    [Fact]
    public void A_run_in_another_process_gives_the_same_digests()
    {
        var here = Run(77);
        // The runner has to lie beside the test assembly to be found.
        var runner = Path.Combine(AppContext.BaseDirectory, "DigestRun.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        start.ArgumentList.Add(runner);
        start.ArgumentList.Add("77");
        using var process = Process.Start(start)!;
        // Read before waiting, since a child whose output pipe fills up would block and not exit.
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the digest runner did not finish");
        Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
        // Each line is one hexadecimal digest; Trim takes off the carriage return that Windows
        // line endings leave after the split.
        var there = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => Convert.ToUInt64(l.Trim(), 16)).ToArray();
        Assert.Equal(-1, Determinism.FirstDifference(here, there));
    }
}
