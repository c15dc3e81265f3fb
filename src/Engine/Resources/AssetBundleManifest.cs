using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The list of every bundle with its 128-bit content hash and the bundles it depends on, in load
/// order (dependencies first). Kept as the entry "AssetBundleManifest.manifest" (JSON) of the
/// manifest bundle.
/// </summary>
public sealed class AssetBundleManifest : IAsset
{
    public const string Extension = ".manifest";

    public sealed record Entry(string name, Hash128 hash, IReadOnlyList<string> dependencies);

    private readonly List<Entry> _entries;

    public AssetBundleManifest(string name, IEnumerable<Entry> entries)
    {
        this.name = name;
        _entries = entries.ToList();
    }

    public string name { get; }

    public IReadOnlyList<Entry> entries => _entries;

    public string[] GetAllAssetBundles() => _entries.Select(e => e.name).ToArray();

    /// <summary>The bundle's content hash; the invalid hash for a bundle not listed.</summary>
    public Hash128 GetAssetBundleHash(string bundle) => _entries.FirstOrDefault(e => e.name == bundle)?.hash ?? default;

    public string[] GetAllDependencies(string bundle) => _entries.FirstOrDefault(e => e.name == bundle)?.dependencies.ToArray() ?? Array.Empty<string>();

    public string ToJson()
    {
        var bundles = new JsonArray();
        foreach (var e in _entries)
            bundles.Add(new JsonObject
            {
                ["name"] = e.name,
                ["hash"] = e.hash.ToString(),
                ["dependencies"] = new JsonArray(e.dependencies.Select(d => (JsonNode)JsonValue.Create(d)!).ToArray()),
            });
        return new JsonObject { ["bundles"] = bundles }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Reads a manifest. It comes from a server, so every bundle name must be a plain relative
    /// path, listed once, with a valid hash and listed dependencies; anything else is an error
    /// naming the manifest and the bundle.
    /// </summary>
    public static AssetBundleManifest Parse(byte[] json, string name)
    {
        var entries = new List<Entry>();
        try
        {
            var bundles = JsonNode.Parse(json)?["bundles"]?.AsArray() ?? throw new InvalidDataException("沒有 bundles 清單");
            foreach (var node in bundles)
            {
                var bundle = node?["name"]?.GetValue<string>() ?? "";
                if (!SafeZip.IsSafeEntryName(bundle)) throw new InvalidDataException($"不允許的資材包名稱：{bundle}");
                if (entries.Any(e => e.name == bundle)) throw new InvalidDataException($"資材包 {bundle} 重複列出");
                var hash = Hash128.Parse(node!["hash"]?.GetValue<string>());
                if (!hash.isValid) throw new InvalidDataException($"資材包 {bundle} 沒有雜湊");
                var dependencies = node["dependencies"]?.AsArray().Select(d => d?.GetValue<string>() ?? "").ToList() ?? new List<string>();
                foreach (var d in dependencies)
                    if (entries.All(e => e.name != d)) throw new InvalidDataException($"資材包 {bundle} 的相依 {d} 未列在它之前");
                entries.Add(new Entry(bundle, hash, dependencies));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"資材包清單 {name} 格式錯誤：{e.Message}", e);
        }
        return new AssetBundleManifest(name, entries);
    }
}
