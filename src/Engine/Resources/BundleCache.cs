namespace Engine;

/// <summary>
/// Downloaded content bundles on disk, keyed by bundle name and version hash, so an unchanged
/// bundle is never downloaded twice.
/// </summary>
public static class BundleCache
{
    private static string? _folder;

    /// <summary>The cache's root folder (under the data folder unless set; null sets it back).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string folder
    {
        get => _folder ?? Path.Combine(Application.persistentDataPath, "BundleCache");
        set => _folder = value;
    }

    /// <summary>
    /// The file that holds a bundle at a version; null for the invalid hash or a name that would
    /// leave the cache folder (names come from a downloaded manifest).
    /// </summary>
    public static string? PathOf(string name, Hash128 hash)
    {
        if (!hash.isValid || !Resources.IsSafeRelative(name)) return null;
        return Path.Combine(folder, name, hash.ToString());
    }

    /// <summary>True when the cache holds the bundle at that version.</summary>
    public static bool IsVersionCached(string name, Hash128 hash) => PathOf(name, hash) is { } file && File.Exists(file);
}
