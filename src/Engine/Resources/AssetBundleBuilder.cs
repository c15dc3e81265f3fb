using System.IO.Compression;

namespace Engine;

/// <summary>
/// Builds bundles and their manifest from a content folder: each folder directly under the source
/// is one bundle, named after the folder in lower case, holding its files as "assets/&lt;folder&gt;/...".
/// A file ".dependencies" in a bundle folder lists, one a line, the bundles it depends on; other
/// files whose names begin with "." are left out. Archives are reproducible (sorted entries, fixed
/// entry times), so unchanged content keeps its hash and is never downloaded again.
/// </summary>
public static class AssetBundleBuilder
{
    public const string ManifestAssetName = "AssetBundleManifest";
    private const string DependenciesFile = ".dependencies";
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes every bundle and the manifest bundle <paramref name="manifestName"/> into <paramref name="output"/>.</summary>
    public static AssetBundleManifest Build(string source, string output, string manifestName)
    {
        if (!SafeZip.IsSafeEntryName(manifestName) || manifestName.Contains('/'))
            throw new ArgumentException($"清單名稱必須是單一檔名：{manifestName}", nameof(manifestName));
        var folders = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var d in Directory.GetDirectories(source).Where(d => !Path.GetFileName(d).StartsWith('.')).Order(StringComparer.Ordinal))
            if (!folders.TryAdd(Path.GetFileName(d).ToLowerInvariant(), d))
                throw new InvalidDataException($"{d}: 資材包名稱與 {folders[Path.GetFileName(d).ToLowerInvariant()]} 重複（不分大小寫）");
        if (folders.ContainsKey(manifestName.ToLowerInvariant()))
            throw new ArgumentException($"資材包不可與清單同名：{manifestName}", nameof(manifestName));
        var dependencies = folders.ToDictionary(p => p.Key, p => ReadDependencies(p.Value, folders));

        Directory.CreateDirectory(output);
        var entries = new List<AssetBundleManifest.Entry>();
        foreach (var bundle in LoadOrder(dependencies))
        {
            var folder = folders[bundle];
            var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Where(f => !Path.GetFileName(f).StartsWith('.'))
                .Select(f => (file: f, entry: "assets/" + Path.GetRelativePath(source, f).Replace('\\', '/')))
                .OrderBy(f => f.entry, StringComparer.Ordinal);
            var bytes = Zip(files.Select(f => (f.entry, File.ReadAllBytes(f.file))));
            File.WriteAllBytes(Path.Combine(output, bundle), bytes);
            entries.Add(new AssetBundleManifest.Entry(bundle, Hash128.Compute(bytes), dependencies[bundle]));
        }
        var manifest = new AssetBundleManifest(manifestName, entries);
        var text = System.Text.Encoding.UTF8.GetBytes(manifest.ToJson());
        File.WriteAllBytes(Path.Combine(output, manifestName), Zip(new[] { (ManifestAssetName + AssetBundleManifest.Extension, text) }));
        return manifest;
    }

    /// <summary>An archive of the given entries in the given order, at the best deflate level, with fixed entry times.</summary>
    public static byte[] Zip(IEnumerable<(string name, byte[] bytes)> entries)
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = archive.CreateEntry(name, CompressionLevel.SmallestSize);
                entry.LastWriteTime = EntryTime;
                using var target = entry.Open();
                target.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    private static List<string> ReadDependencies(string folder, Dictionary<string, string> folders)
    {
        var file = Path.Combine(folder, DependenciesFile);
        if (!File.Exists(file)) return new List<string>();
        var names = File.ReadAllLines(file).Select(l => l.Trim().ToLowerInvariant()).Where(l => l.Length > 0).Distinct().ToList();
        foreach (var name in names)
            if (!folders.ContainsKey(name)) throw new InvalidDataException($"{file}: 相依的資材包 {name} 不存在");
        return names;
    }

    // Dependencies first; otherwise by name, so the order is the same on every machine.
    private static List<string> LoadOrder(Dictionary<string, List<string>> dependencies)
    {
        var order = new List<string>();
        var visiting = new HashSet<string>();
        void Visit(string bundle)
        {
            if (order.Contains(bundle)) return;
            if (!visiting.Add(bundle)) throw new InvalidDataException($"資材包相依成環：{bundle}");
            foreach (var d in dependencies[bundle].Order(StringComparer.Ordinal)) Visit(d);
            visiting.Remove(bundle);
            order.Add(bundle);
        }
        foreach (var bundle in dependencies.Keys.Order(StringComparer.Ordinal)) Visit(bundle);
        return order;
    }
}
