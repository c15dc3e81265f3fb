using System.Text.RegularExpressions;
using Engine;
using Muro;

/// <summary>The kind of a scene in the catalogue.</summary>
public enum SceneType
{
    None = 0,
    Dialogue = 1,
    Camp = 2,
    Battle = 3,
    /// <summary>A branch battle, offered as a mission by the camp before it.</summary>
    Divergence = 4,
}

/// <summary>
/// One row of a scene catalogue ("Scene_Data" for the story, "Challenge_Data" for the challenge
/// mode). The row order is the order of play; rows named "stem_1", "stem_2", ... form a series.
/// Catalogues are read on first use and kept for the run.
/// </summary>
public sealed class SceneData
{
    // A new world (a new host) starts this run's state afresh.
    static SceneData() => World.AddResetHook(Reset);

    public const string MAIN_SCENES = "Scene_Data";
    public const string CHALLENGE_SCENES = "Challenge_Data";

    private static readonly Regex _seriesReg = new(@"_\d$");
    private static readonly Dictionary<string, Dictionary<string, SceneData>> _catalogues = new(StringComparer.Ordinal);

    private SceneData(string file, string name, SceneType type)
    {
        this.file = file;
        this.name = name;
        this.type = type;
    }

    /// <summary>The catalogue the row comes from.</summary>
    public string file { get; }

    /// <summary>The engine scene to load.</summary>
    public string name { get; }

    public SceneType type { get; }

    /// <summary>The following row of the same catalogue; null for the last.</summary>
    public SceneData? next { get; private set; }

    /// <summary>1-based place of the scene in its series.</summary>
    public int seriesOrder { get; private set; }

    /// <summary>How many scenes the series has; 1 for a scene alone.</summary>
    public int seriesTotal { get; private set; }

    public bool isBattle => type is SceneType.Battle or SceneType.Divergence;

    /// <summary>The row of <paramref name="name"/> in catalogue <paramref name="file"/>.</summary>
    /// <param name="must">Raise the failure (a broken catalogue, a missing row) instead of returning null.</param>
    /// <exception cref="FileNotFoundException">With <paramref name="must"/>: the catalogue does not exist.</exception>
    /// <exception cref="InvalidDataException">With <paramref name="must"/>: the catalogue is malformed.</exception>
    /// <exception cref="KeyNotFoundException">With <paramref name="must"/>: the catalogue has no such scene.</exception>
    public static SceneData? Find(string name, string file, bool must)
    {
        if (!_catalogues.TryGetValue(file, out var scenes))
        {
            try
            {
                scenes = BuildScenes(file);
            }
            catch (Exception e) when (!must && e is FileNotFoundException or InvalidDataException)
            {
                // A missing asset was already logged by the loader.
                if (e is InvalidDataException) Log.Error(e.Message);
                return null;
            }
            _catalogues[file] = scenes;
        }
        if (scenes.TryGetValue(name, out var scene)) return scene;
        if (must) throw new KeyNotFoundException($"場景目錄 {file} 沒有場景 {name}。");
        return null;
    }

    /// <summary>The row in the story catalogue, else in the challenge catalogue, else null.</summary>
    public static SceneData? FindAny(string name) =>
        Find(name, MAIN_SCENES, false) ?? Find(name, CHALLENGE_SCENES, false);

    /// <summary>The scene's title in the current language: the catalogue read as a text table.</summary>
    public string GetTitle() => Language.GetText(name, file, false);

    public override string ToString() => $"{nameof(SceneData)}({name}, {type})";

    /// <summary>Forgets every catalogue (content folder changed, tests).</summary>
    internal static void Reset() => _catalogues.Clear();

    private static Dictionary<string, SceneData> BuildScenes(string file)
    {
        var asset = ResourceLoader.Load<TextAsset>(file)
            ?? throw new FileNotFoundException($"找不到場景目錄：{file}", file);
        var csv = CsvTable.Parse(asset.text, file);
        foreach (var column in new[] { "Index", "Type" })
            if (!csv.HasColumn(column))
                throw new InvalidDataException($"場景目錄 {file} 缺少 {column} 欄位。");

        var rows = new List<SceneData>();
        foreach (var record in csv.records)
        {
            var name = record["Index"]!;
            if (name.Length == 0) continue;
            var typeText = record["Type"];
            if (!EnumText.TryParse<SceneType>(typeText, out var type) || !Enum.IsDefined(type))
                throw new InvalidDataException($"場景目錄 {file} 第 {record.line} 行：場景 {name} 的類型「{typeText}」不是場景類型。");
            rows.Add(new SceneData(file, name, type));
        }
        CalculateRelations(rows);

        var scenes = new Dictionary<string, SceneData>(StringComparer.Ordinal);
        foreach (var row in rows)
            if (!scenes.TryAdd(row.name, row))
                throw new InvalidDataException($"場景目錄 {file}：場景 {row.name} 重複。");
        return scenes;
    }

    private static void CalculateRelations(List<SceneData> rows)
    {
        for (var i = 0; i + 1 < rows.Count; i++) rows[i].next = rows[i + 1];
        foreach (var series in rows.GroupBy(r => _seriesReg.Replace(r.name, ""), StringComparer.Ordinal))
        {
            var order = 0;
            var total = series.Count();
            foreach (var row in series)
            {
                row.seriesOrder = ++order;
                row.seriesTotal = total;
            }
        }
    }
}
