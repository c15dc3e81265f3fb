using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

namespace Game.Bench;

/// <summary>
/// One steady frame of a battle in the player's phase, waiting for input, as the window runs it:
/// the host's step, the scene drawn and the GUI pass, to a surface that draws nothing. The board
/// holds 8 units or more, each with effects over rounds (their icons blinking) and an attack
/// effect playing over it (replayed whenever it has played through), the HUD shown, the pointer
/// resting over the board or, with <see cref="Held"/>, held down on a unit. <c>Battle_Test</c> is the test board with its roster grown to 8;
/// <c>Battle_001</c> the first chapter battle as its stage file builds it, past its opening
/// dialogue.
/// Every iteration is one frame, so the percentiles are those of single frames; the bytes a frame
/// allocates are measured over thousands of frames by <see cref="BattleSecondBench"/>.
/// </summary>
[Config(typeof(FrameConfig))]
public class BattleFrameBench
{
    /// <summary>The frames measured per case (a minute of play at 60 FPS, after the warm-up).</summary>
    public const int Frames = 3600;

    // The test board's roster beside its own four: two more of the company, two more raiders.
    private static readonly (string role, int x, int y)[] _moreUnits = [("Tobin", 10, 9), ("Oswin", 12, 9), ("RaiderBow", 11, 14), ("CinderShaman", 9, 13)];

    // The attack effects kept playing over the units, in turn.
    private static readonly string[] _effects = ["EF_HitSlash", "EF_HitImpact", "EF_HitPierce", "EF_HitHeal"];

    private readonly List<Animator> _playing = new();
    private BenchBattle _battle = null!;
    private int _frame;

    [Params("Battle_Test", "Battle_001")]
    public string Scene { get; set; } = "Battle_Test";

    /// <summary>The player holds the pointer down on the first unit of the company, its range shown: a player thinking over a move.</summary>
    [Params(false, true)]
    public bool Held { get; set; }

    [GlobalSetup]
    public void Setup() => Start(Scene, Held);

    [Benchmark]
    public void Frame()
    {
        // An attack effect plays through in 0.45 s; each starts again from its first frame then.
        if (++_frame % 27 == 0)
            foreach (var effect in _playing) effect.Play("Play", 0, 0f);
        _battle.Step();
    }

    /// <summary>Builds the battle and steps it into its steady player phase.</summary>
    public void Start(string scene, bool held)
    {
        _battle = new BenchBattle(scene, _moreUnits);
        var units = MapUtility.FindRoles(true).ToList();
        if (units.Count < 8) throw new InvalidOperationException($"{scene}: {units.Count} units on the board, not 8");
        var buffs = _battle.live.ContinuingImpactList1.Where(b => !string.IsNullOrEmpty(b.Pic)).DistinctBy(b => b.Attributes1).ToList();
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i].GetComponent<PlayerPoint>()!;
            for (var k = 0; k < 3; k++) unit.BuffList(DataSerializer.Clone(buffs[(i + k) % buffs.Count]), 0f);
            var effect = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>(_effects[i % _effects.Length])!, units[i].transform.position, Quaternion.identity);
            effect.GetComponent<DestroyTimed>()!.destroyTime = float.MaxValue;
            _playing.Add(effect.GetComponent<Animator>()!);
        }
        if (held)
        {
            var unit = MapUtility.FindPlayers().First();
            var camera = Camera.main ?? throw new InvalidOperationException(scene + " has no main camera");
            var at = camera.WorldToScreenPoint(unit.transform.position);
            _battle.host.PointerDown(new Vector2(at.x, at.y));
            if (unit.transform.Find("RangePlace") is not { childCount: > 0 })
            {
                _battle.Step(30);
                if (unit.transform.Find("RangePlace") is not { childCount: > 0 }) throw new InvalidOperationException($"{scene}: holding {unit.name} shows no range");
            }
        }
        // Past the icons' arrival, every first binding and cache fill: what follows is a steady frame.
        for (var i = 0; i < 600; i++) Frame();
    }

    /// <summary>What the case puts on the board, for a look: units, effect icons, attack effects.</summary>
    public string Describe() =>
        $"{MapUtility.FindRoles(true).Count()} units ({string.Join(", ", MapUtility.FindRoles(true).Select(u => u.name))}), {MapUtility.FindPlayers().Sum(u => u.transform.Find("RangePlace")?.childCount ?? 0)} range tiles, {MapUtility.FindRoles(true).Sum(u => u.GetComponent<PlayerPoint>()!.buffpiclist.Count(s => s?.Buff != null))} effect icons, {_playing.Count} attack effects";

    /// <summary>Draws the next frames to <paramref name="surface"/> instead of the surface that draws nothing.</summary>
    public void DrawTo(IDrawSurface surface) => _battle.surface = surface;

    /// <summary>One frame an iteration, every frame kept: the mean, p95, p99 and the longest are those of single frames.</summary>
    private sealed class FrameConfig : ManualConfig
    {
        public FrameConfig()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Throughput).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(300).WithIterationCount(Frames).WithGcForce(false)
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
            AddColumn(StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
        }
    }

    private sealed class P99Column : IColumn
    {
        public string Id => "P99";
        public string ColumnName => "P99";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "99th percentile of the frames (nearest rank)";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var values = summary[benchmarkCase]?.ResultStatistics?.OriginalValues;
            if (values == null || values.Count == 0) return "-";
            var sorted = values.OrderBy(v => v).ToArray();
            var ns = sorted[Math.Clamp((int)Math.Ceiling(0.99 * sorted.Length) - 1, 0, sorted.Length - 1)];
            return (ns / 1000).ToString("N2", style.CultureInfo) + " us";
        }
    }
}
