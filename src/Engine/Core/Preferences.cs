using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store (ints, floats, texts). Values live in memory and are written,
/// enciphered, to one file under the per-user data folder on <see cref="Save"/> (the host saves
/// at the end of every frame that changed something). A copy of the file is kept beside it
/// (<see cref="BackupSuffix"/>): a damaged or missing file falls back to that last good copy, so the
/// account id and settings survive a crash, a full disk or a stray edit.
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

    /// <summary>Added to the file's name for the last good copy kept beside it.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>The label of a damaged file set aside (see <see cref="SafeFile.SetAside"/>).</summary>
    public const string DamagedLabel = "bad";

    /// <summary>True when a value changed since the last <see cref="Save"/>.</summary>
    public static bool dirty { get; private set; }

    /// <summary>How the last <see cref="Configure"/> found the file.</summary>
    public static PreferencesState state { get; private set; }

    /// <summary>Points the store at a file and key (null file: memory only, for tests) and loads it.</summary>
    public static void Configure(string? file, string? keyText = null)
    {
        _values.Clear();
        _file = file;
        _keyText = keyText ?? DefaultKeyText;
        _loaded = true;
        dirty = false;
        state = PreferencesState.Fresh;
        if (file != null) Load(file);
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

    /// <summary>
    /// Writes the store to its file, then the same bytes to the copy beside it. Each write goes to a
    /// temporary file that then replaces the old one, so a crash at any point leaves the file or its
    /// copy readable.
    /// </summary>
    public static void Save()
    {
        EnsureLoaded();
        dirty = false;
        if (_file == null) return;
        var plain = JsonSerializer.SerializeToUtf8Bytes(_values.ToDictionary(p => p.Key, p => new[] { p.Value.Kind.ToString(), p.Value.Value }));
        using var aes = CreateAes(_keyText);
        var cipher = aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_file))!);
        WriteAtomically(_file, cipher);
        WriteAtomically(_file + BackupSuffix, cipher);
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private static void EnsureLoaded()
    {
        if (!_loaded) Configure(defaultFile);
    }

    // The file, else its last good copy; a damaged one is moved aside under a name of its own.
    private static void Load(string file)
    {
        var backup = file + BackupSuffix;
        if (File.Exists(file))
        {
            if (TryRead(file, out var error)) { state = PreferencesState.Loaded; return; }
            Log.Warning($"偏好設定檔損毀（{error}），已移到 {SetAside(file)}：{file}");
        }
        if (!File.Exists(backup)) return;
        if (TryRead(backup, out var backupError))
        {
            state = PreferencesState.Restored;
            // Written back at the end of the frame, so the file is whole again.
            dirty = true;
            Log.Warning($"已改用上次完好的偏好設定：{backup}");
            return;
        }
        Log.Warning($"偏好設定的備份也已損毀（{backupError}），已移到 {SetAside(backup)}，改用空白設定");
    }

    private static bool TryRead(string file, out string? error)
    {
        error = null;
        try
        {
            using var aes = CreateAes(_keyText);
            var plain = aes.DecryptCbc(File.ReadAllBytes(file), aes.IV, PaddingMode.PKCS7);
            var map = JsonSerializer.Deserialize<Dictionary<string, string[]>>(plain) ?? new();
            foreach (var (k, v) in map)
                if (v is { Length: 2 } && Enum.TryParse<Kind>(v[0], out var kind)) _values[k] = new Entry(kind, v[1]);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            _values.Clear();
            return false;
        }
    }

    private static string? SetAside(string file)
    {
        state = PreferencesState.Damaged;
        try { return SafeFile.SetAside(file, DamagedLabel); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"無法移開損毀的偏好設定檔 {file}：{e.Message}");
            return null;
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

/// <summary>How the preference store found its file.</summary>
public enum PreferencesState
{
    /// <summary>No file and no copy: a first run (or memory only).</summary>
    Fresh,
    /// <summary>The file was read.</summary>
    Loaded,
    /// <summary>The file was damaged or missing and its last good copy was read.</summary>
    Restored,
    /// <summary>The file was damaged and no good copy was left: the store started empty.</summary>
    Damaged,
}
