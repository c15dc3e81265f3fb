using System.Globalization;

namespace Engine;

/// <summary>Moving files and folders out of the way without losing any: a damaged save or preference file is kept for inspection.</summary>
public static class SafeFile
{
    /// <summary>
    /// Moves a file or folder beside itself under a name of its own: the path, a dot, the
    /// <paramref name="label"/> and the UTC time ("savedata1.dat.bad-20261226-213216"), with a counter
    /// when that name is taken, so an earlier one set aside is never overwritten.
    /// </summary>
    /// <returns>The new path.</returns>
    public static string SetAside(string path, string label)
    {
        var full = Path.GetFullPath(path).TrimEnd(Path.DirectorySeparatorChar);
        var target = FreeName(full + "." + label + "-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        if (Directory.Exists(full)) Directory.Move(full, target);
        else File.Move(full, target);
        return target;
    }

    /// <summary>The files and folders set aside from <paramref name="path"/> under <paramref name="label"/>, newest first.</summary>
    public static string[] FindSetAside(string path, string label)
    {
        var full = Path.GetFullPath(path).TrimEnd(Path.DirectorySeparatorChar);
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return [];
        var prefix = Path.GetFileName(full) + "." + label + "-";
        return Directory.EnumerateFileSystemEntries(folder, prefix + "*")
            .Where(p => Path.GetFileName(p).StartsWith(prefix, StringComparison.Ordinal))
            .OrderByDescending(p => Path.GetFileName(p)[prefix.Length..], Comparer<string>.Create(CompareStamps))
            .ToArray();
    }

    private static string FreeName(string wanted)
    {
        var name = wanted;
        for (var n = 2; File.Exists(name) || Directory.Exists(name); n++) name = wanted + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    // "20261226-213216" before "20261226-213216-2" before "20261226-213216-10".
    private static int CompareStamps(string a, string b)
    {
        var stamp = string.CompareOrdinal(a[..Math.Min(15, a.Length)], b[..Math.Min(15, b.Length)]);
        return stamp != 0 ? stamp : Counter(a).CompareTo(Counter(b));
    }

    private static int Counter(string stamp) =>
        stamp.Length > 16 && int.TryParse(stamp.AsSpan(16), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1;
}
