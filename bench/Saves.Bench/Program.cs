/*
 * Builds one synthetic save in memory, then times repeated saves and loads of it through a single
 * persister, so both loops work on the same slot. The storage folder, in-memory preferences,
 * account id and record types are set up before the persister is obtained. One untimed save and
 * load comes first, which keeps first-call costs out of the means and leaves a file for the read
 * loop. Sizes are printed before the temporary folder is deleted.
 */
using System.Diagnostics;
using Engine;
using Muro;

// Times writing and reading a full save (serialize, zip, encipher and back) and prints its sizes.
// Run: dotnet run -c Release --project bench/Saves.Bench [rounds]
var rounds = args.Length > 0 ? int.Parse(args[0]) : 20;
// The process id in the name keeps concurrent runs out of each other's folder, which the last
// statement deletes whole.
Application.persistentDataPath = Path.Combine(Path.GetTempPath(), "saves-bench-" + Environment.ProcessId);
Preferences.UseMemory();
AccountManager.id = "BENCH01";
SaveTypes.Register<BenchItem>();
SaveTypes.Register<BenchUnit>();
SaveTypes.Register<BenchSave>();

var save = BenchSave.Full();
var persister = DataPersisterManager.GetPersister<BenchSave>("savedata1");
// Only the length is kept: the size before zipping, to compare with the file's size on disk.
var raw = DataSerializer.Serialize(save).Length;
persister.Save(save); // warm-up
persister.Load();

var write = Stopwatch.StartNew();
for (var i = 0; i < rounds; i++) persister.Save(save);
write.Stop();
var read = Stopwatch.StartNew();
for (var i = 0; i < rounds; i++) persister.Load();
read.Stop();

Console.WriteLine($"units {save.units.Count}, items {save.units.Sum(u => u.bag.Count)}");
Console.WriteLine($"serialized {raw / 1024.0:F1} KB, file {new FileInfo(persister.path).Length / 1024.0:F1} KB");
Console.WriteLine($"write {write.Elapsed.TotalMilliseconds / rounds:F2} ms, read {read.Elapsed.TotalMilliseconds / rounds:F2} ms (mean of {rounds})");
Directory.Delete(Application.persistentDataPath, recursive: true);

/// <summary>Stand-ins shaped like the game's records: many small objects, lists, maps, vectors.</summary>
public class BenchItem
{
    public string id = "";
    public string name = "";
    public int type;
    public int price;
    public float[] stats = [];
    public List<string> skills = [];
}

public class BenchUnit
{
    public string name = "";
    public int level;
    public float hp;
    public Vector3 postion;
    public BenchItem? weapon;
    public List<BenchItem> bag = [];
    public OrderedDictionary<string, BenchItem> activeSkill = new();
    public List<Vector3> path = [];
}

public class BenchSave
{
    public DateTime savetime;
    public string SceneName = "";
    public List<BenchUnit> units = [];
    public List<BenchItem> master = [];

    public static BenchSave Full()
    {
        var save = new BenchSave { savetime = DateTime.UtcNow, SceneName = "Stage_017" };
        // Values cycle by index: item 45 gets type 300, price 450 and skills S5 and S11.
        for (var m = 0; m < 300; m++)
            save.master.Add(new BenchItem { id = $"I{m:000}", name = $"道具{m}", type = 300 + m % 5, price = m * 10, stats = [m, m * 0.5f, 1, 2, 3, 4], skills = [$"S{m % 40}", $"S{m % 17}"] });
        for (var u = 0; u < 40; u++)
        {
            var unit = new BenchUnit { name = $"Unit{u}", level = u % 30, hp = 100 + u, postion = new Vector3(8 + u % 6, 8 + u % 8, 0) };
            // Bags hold references to master items, not copies, and neighbours overlap: unit 0
            // takes items 0 to 24, unit 1 items 7 to 31.
            for (var i = 0; i < 25; i++) unit.bag.Add(save.master[(u * 7 + i) % save.master.Count]);
            // The weapon is the same object as the first bag entry, so the bag must be filled
            // first.
            unit.weapon = unit.bag[0];
            for (var s = 0; s < 4; s++) unit.activeSkill[$"Skill{s}"] = save.master[s];
            for (var p = 0; p < 10; p++) unit.path.Add(new Vector3(p, p + 1, 0));
            save.units.Add(unit);
        }
        return save;
    }
}
