using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Muro;

namespace Game.Bench;

/// <summary>
/// Writing and reading the chapter-end save through the game's own slot path: serialize, zip,
/// encipher and the atomic replace of the file, and back. The layers alone (serialize,
/// deserialize) show where the time goes. The size columns give the save's bytes before
/// zipping and on disk.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SizeConfig))]
public class SaveBench
{
    private string _folder = "";
    private SaveData _save = null!;
    private DataPersister<SaveData> _slot = null!;
    private byte[] _serialized = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "save-bench-" + Environment.ProcessId);
        _save = ChapterEndSave.Start(_folder);
        _slot = Save.GetPersister(ChapterEndSave.SaveSlot);
        _slot.Save(_save);
        _serialized = DataSerializer.Serialize(_save);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Write() => _slot.Save(_save);

    [Benchmark]
    public SaveData Read() => _slot.Load();

    [Benchmark]
    public byte[] Serialize() => DataSerializer.Serialize(_save);

    [Benchmark]
    public SaveData Deserialize() => DataSerializer.Deserialize<SaveData>(_serialized);

    private sealed class SizeConfig : BenchmarkDotNet.Configs.ManualConfig
    {
        public SizeConfig() => AddColumn(new SizeColumn("Serialized", s => s.serialized), new SizeColumn("On disk", s => s.file));
    }

    /// <summary>The save's sizes, measured once in the process that prints the summary.</summary>
    private sealed class SizeColumn(string name, Func<(long serialized, long file), long> pick) : IColumn
    {
        private static readonly Lazy<(long serialized, long file)> Sizes = new(() =>
        {
            var bench = new SaveBench();
            bench.Setup();
            try { return (bench._serialized.Length, new FileInfo(bench._slot.path).Length); }
            finally { bench.Cleanup(); }
        });

        public string Id => nameof(SizeColumn) + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Size;
        public string Legend => name == "Serialized" ? "Bytes of the save before zipping" : "Bytes of the save file";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
            benchmarkCase.Descriptor.Type == typeof(SaveBench) ? $"{pick(Sizes.Value) / 1024.0:F1} KB" : "-";
    }
}
