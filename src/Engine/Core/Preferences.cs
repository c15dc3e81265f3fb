using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store (ints, floats, texts). Values live in memory and are written,
/// enciphered, to one file under the per-user data folder on <see cref="Save"/> (the host saves
/// at the end of every frame that changed something).
/// </summary>
public static class Preferences
{
    private enum Kind { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, string Value);

    private static readonly SortedDictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private static string? _file;
    private static string _keyText = DefaultKeyText;
    private static bool _loaded;

    /// <summary>The default key text; a setting, kept here only as its default value.</summary>
    public const string DefaultKeyText = "Sorvenhallow.Preferences";

    /// <summary>True when a value changed since the last <see cref="Save"/>.</summary>
    public static bool dirty { get; private set; }

    /// <summary>Points the store at a file and key (null file: memory only, for tests) and loads it.</summary>
    public static void Configure(string? file, string? keyText = null)
    {
        _values.Clear();
        _file = file;
        _keyText = keyText ?? DefaultKeyText;
        _loaded = true;
        dirty = false;
        if (file != null && File.Exists(file)) Load(file);
    }

    /// <summary>
    /// A new run, as after a restart: a store with a file reads it again (what the old run changed
    /// was saved at the end of its frames); a memory-only store keeps its values, as a file would.
    /// </summary>
    internal static void Reload()
    {
        if (_loaded && _file != null) Configure(_file, _keyText);
    }

    /// <summary>Memory-only store with nothing in it.</summary>
    public static void UseMemory() => Configure(null);

    public static string defaultFile => Path.Combine(Application.persistentDataPath, "preferences.dat");

    public static bool HasKey(string key) { EnsureLoaded(); return _values.ContainsKey(key); }

    public static void DeleteKey(string key) { EnsureLoaded(); if (_values.Remove(key)) dirty = true; }

    public static void DeleteAll() { EnsureLoaded(); if (_values.Count > 0) dirty = true; _values.Clear(); }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? int.Parse(e.Value, System.Globalization.CultureInfo.InvariantCulture) : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? float.Parse(e.Value, System.Globalization.CultureInfo.InvariantCulture) : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Value : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.Text, value ?? ""));

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        dirty = true;
    }

    /// <summary>Writes the store to its file (atomically: a crash mid-write keeps the old file).</summary>
    public static void Save()
    {
        EnsureLoaded();
        dirty = false;
        if (_file == null) return;
        var plain = JsonSerializer.SerializeToUtf8Bytes(_values.ToDictionary(p => p.Key, p => new[] { p.Value.Kind.ToString(), p.Value.Value }));
        using var aes = CreateAes(_keyText);
        var cipher = aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_file))!);
        var temp = _file + ".tmp";
        File.WriteAllBytes(temp, cipher);
        File.Move(temp, _file, overwrite: true);
    }

    private static void EnsureLoaded()
    {
        if (!_loaded) Configure(defaultFile);
    }

    private static void Load(string file)
    {
        try
        {
            using var aes = CreateAes(_keyText);
            var plain = aes.DecryptCbc(File.ReadAllBytes(file), aes.IV, PaddingMode.PKCS7);
            var map = JsonSerializer.Deserialize<Dictionary<string, string[]>>(plain) ?? new();
            foreach (var (k, v) in map)
                if (v is { Length: 2 } && Enum.TryParse<Kind>(v[0], out var kind)) _values[k] = new Entry(kind, v[1]);
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException)
        {
            // A damaged preference file must not stop the game: start empty, keep the file aside.
            Log.Warning($"偏好設定檔損毀，已改用空白設定：{file}（{e.Message}）");
            try { File.Copy(file, file + ".bad", overwrite: true); } catch (IOException) { }
            _values.Clear();
        }
    }

    private static Aes CreateAes(string keyText)
    {
        var digest = SHA256.HashData(Encoding.Unicode.GetBytes(keyText));
        var aes = Aes.Create();
        aes.Key = digest[..16];
        aes.IV = digest[16..32];
        return aes;
    }
}
