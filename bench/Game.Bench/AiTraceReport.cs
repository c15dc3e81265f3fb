using Microsoft.Diagnostics.Tracing.Etlx;

namespace Game.Bench;

/// <summary>
/// Reads a CPU trace of "enemy-phase" (dotnet-trace collect) and splits the measured phases'
/// samples: the AI's share (its hand-overs, walks and arrivals), and within it the decisions (the
/// choice of action, target and cell, on hand-over and on arrival) apart from starting the chosen
/// action and showing the unit's panel, with and without their log lines.
/// </summary>
public static class AiTraceReport
{
    private const string PHASE = "AiRoundBench.EnemyPhaseByFrame";
    private static readonly string[] _ai = ["AutoActive.Think(", "AutoActive.Attack_Active(", "AutoActive.Update("];
    private static readonly string[] _decisions = ["AutoActive.Think(", "AutoActive.Attack_Active("];
    private static readonly string[] _notDecisions = ["AutoActive.ATKandClean(", "AutoActive.MainData("];
    private const string LOG = "Engine.Log.Info(";

    /// <param name="top">How many of the methods most often on the decisions' stacks to list (inclusive samples).</param>
    public static void Run(string file, int phases, int top = 0)
    {
        var onStack = new Dictionary<string, int>();
        var distinct = new HashSet<string>();
        using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(file));
        int total = 0, ai = 0, decisions = 0, logged = 0;
        var names = new List<string>();
        foreach (var e in log.Events)
        {
            if (e.EventName != "Thread/Sample") continue;
            names.Clear();
            for (var s = e.CallStack(); s != null; s = s.Caller) names.Add(s.CodeAddress.FullMethodName ?? "");
            if (!Any(names, [PHASE])) continue;
            total++;
            if (!Any(names, _ai)) continue;
            ai++;
            if (!Any(names, _decisions) || Any(names, _notDecisions)) continue;
            decisions++;
            if (Any(names, [LOG])) logged++;
            distinct.Clear();
            foreach (var name in names)
                if (distinct.Add(name)) onStack[name] = onStack.GetValueOrDefault(name) + 1;
        }
        if (total == 0)
        {
            Console.WriteLine("no samples of the measured phases in " + file);
            return;
        }
        string Part(int n) => $"{n} samples, {100.0 * n / total:F1} % of the phases, {n / (double)phases:F1} a phase";
        Console.WriteLine($"{phases} phases: {total} samples ({total / (double)phases:F0} a phase; a sample is about 1 ms of the main thread)");
        Console.WriteLine("  the AI: " + Part(ai));
        Console.WriteLine("  its decisions: " + Part(decisions));
        Console.WriteLine("  of which their log lines: " + Part(logged));
        if (top <= 0) return;
        Console.WriteLine($"  on the decisions' stacks (samples a phase):");
        foreach (var (name, n) in onStack.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(top))
            Console.WriteLine($"    {n / (double)phases,6:F2}  {name}");
    }

    private static bool Any(List<string> names, string[] parts)
    {
        foreach (var name in names)
            foreach (var part in parts)
                if (name.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }
}
