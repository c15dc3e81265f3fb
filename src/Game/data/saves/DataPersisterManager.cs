using System.IO.Compression;
using Engine;

namespace Muro;

/// <summary>
/// The current account's save folder as a whole: its files, their validation, the pack for the
/// cloud copy, unpacking with rollback, clearing and the save time.
/// </summary>
public static class DataPersisterManager
{
    /// <summary>The save folder holds a handful of files; an archive with more is not a save folder.</summary>
    public const int MaxPackEntries = 32;

    /// <summary>The size limit of one file in a pack, and of a whole pack.</summary>
    public const long MaxPackFileBytes = 16L << 20, MaxPackBytes = 64L << 20;

    private const string Extension = ".dat";

    public static string dataFolder => Path.Combine(Application.persistentDataPath, "data");

    /// <summary>The key of the keyed hash that derives the cipher keys from the account id (a setting; empty by default).</summary>
    public static string hashKey { get; set; } = "";

    internal static string Hash(string text) => TextCipher.Hash(text, hashKey);

    /// <summary>The persister of a file of the current account's folder; the name's extension becomes "dat".</summary>
    public static DataPersister<T> GetPersister<T>(string name) =>
        new(Path.Combine(dataFolder, Path.ChangeExtension(name, "dat")), true, Hash(RequireAccountId()));

    /// <summary>The "*.dat" files directly in the folder, by name; empty when there is no folder.</summary>
    public static string[] GetFiles() => FilesOf(dataFolder);

    public static DataPersister<object>[] GetAllPersisters() =>
        GetFiles().Select(f => GetPersister<object>(Path.GetFileName(f))).ToArray();

    /// <summary>Reads every file completely; the first that cannot be read fails with "存檔損毀：" and its path.</summary>
    public static void ValidateFiles() => Validate(GetAllPersisters());

    public static void Clear() => DeleteFolder(dataFolder);

    /// <summary>The label of a save folder set aside because no known account owns it.</summary>
    public const string UnclaimedLabel = "unclaimed";

    /// <summary>The label of a save file set aside because it could not be read.</summary>
    public const string DamagedLabel = "bad";

    /// <summary>
    /// Moves a save folder that no known account owns beside itself ("data.unclaimed-" and the time),
    /// where a later login whose id reads it finds it (<see cref="Reclaim"/>). Nothing is deleted.
    /// </summary>
    /// <returns>Where the folder went; null when there was nothing to keep.</returns>
    public static string? SetAsideUnclaimed()
    {
        if (!Directory.Exists(dataFolder)) return null;
        if (!Directory.EnumerateFileSystemEntries(dataFolder).Any())
        {
            Directory.Delete(dataFolder);
            return null;
        }
        var aside = SafeFile.SetAside(dataFolder, UnclaimedLabel);
        Log.Warning("存檔資料夾不屬於已知的帳號，已保留在 " + aside);
        return aside;
    }

    /// <summary>
    /// Brings back the newest set-aside save folder that the current account can read, when the
    /// account's own folder holds no saves. Folders it cannot read stay where they are.
    /// </summary>
    /// <returns>The folder that came back; null when none did.</returns>
    public static string? Reclaim()
    {
        if (GetFiles().Length > 0) return null;
        var key = Hash(RequireAccountId());
        foreach (var folder in SafeFile.FindSetAside(dataFolder, UnclaimedLabel))
        {
            var files = Directory.Exists(folder) ? FilesOf(folder) : [];
            if (files.Length == 0) continue;
            try { Validate(files.Select(f => new DataPersister<object>(f, true, key))); }
            catch (IOException) { continue; }
            DeleteFolder(dataFolder);
            Directory.Move(folder, dataFolder);
            Log.Info("已取回這個帳號先前保留的存檔：" + folder);
            return folder;
        }
        return null;
    }

    /// <summary>Moves a save file that could not be read beside itself ("savedata1.dat.bad-" and the time), so it is kept and no longer in the way.</summary>
    /// <returns>Where the file went; null when it was not there or could not be moved.</returns>
    public static string? SetAsideDamaged(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var aside = SafeFile.SetAside(path, DamagedLabel);
            Log.Warning($"存檔損毀，已保留在 {aside}：{path}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"無法移開損毀的存檔 {path}：{e.Message}");
            return null;
        }
    }

    /// <summary>The newest write time of the files; the zero time when there are none.</summary>
    public static RecordTime GetSaveTime()
    {
        var files = GetFiles();
        return files.Length == 0 ? default : new RecordTime(files.Max(File.GetLastWriteTimeUtc));
    }

    /// <summary>Validates the folder, then packs its files unchanged (still enciphered); null when there are none.</summary>
    public static byte[]? Pack()
    {
        ValidateFiles();
        var files = GetFiles();
        return files.Length == 0 ? null : Zip(files, CompressionLevel.NoCompression);
    }

    /// <summary>
    /// Replaces the folder's files with those of a downloaded pack. The pack is extracted beside the
    /// folder and every file in it is read before the local files are touched; on any failure the
    /// local files stay (or are put back) as they were and "解包失敗！" carries the cause. An absent or
    /// empty pack is such a failure: it never deletes the local saves.
    /// </summary>
    public static void Unpack(byte[]? bytes)
    {
        var key = Hash(RequireAccountId());
        var staging = dataFolder + ".unpack";
        byte[]? rollback = null;
        var cleared = false;
        try
        {
            if (bytes == null || bytes.Length == 0) throw new InvalidDataException("雲端存檔是空的");
            // The rollback copy takes the files as they are, so one damaged local file does not block a restore.
            var current = GetFiles();
            if (current.Length > 0) rollback = Zip(current, CompressionLevel.NoCompression);

            DeleteFolder(staging);
            Unzip(bytes, staging);
            Validate(FilesOf(staging).Select(f => new DataPersister<object>(f, true, key)));

            cleared = true;
            Clear();
            Directory.Move(staging, dataFolder);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            TryDeleteFolder(staging);
            if (cleared)
            {
                Clear();
                if (rollback != null) Unzip(rollback, dataFolder);
            }
            throw new OperationCanceledException("解包失敗！", e);
        }
    }

    /// <summary>A pack of the given files at the root, each with its write time (UTC) as entry time.</summary>
    public static byte[] Zip(IEnumerable<string> files, CompressionLevel level)
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in files)
            {
                var entry = archive.CreateEntry(Path.GetFileName(file), level);
                entry.LastWriteTime = new DateTimeOffset(File.GetLastWriteTimeUtc(file), TimeSpan.Zero);
                using var target = entry.Open();
                using var source = File.OpenRead(file);
                source.CopyTo(target);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Extracts a pack into a folder, creating it when missing. Only plain "*.dat" names at the
    /// archive root are accepted, within the entry and size limits; every entry is checked before
    /// anything is written. Files are written by stream, so they carry the time of extraction.
    /// </summary>
    public static void Unzip(byte[] bytes, string path)
    {
        using var archive = OpenPack(bytes);
        var entries = archive.Entries;
        Directory.CreateDirectory(path);
        var total = 0L;
        foreach (var entry in entries)
        {
            using var source = entry.Open();
            using var target = File.Create(Path.Combine(path, entry.FullName));
            total += SafeZip.CopyLimited(source, target, Math.Min(MaxPackFileBytes, MaxPackBytes - total), entry.FullName);
        }
    }

    /// <summary>
    /// Throws an <see cref="InvalidDataException"/> unless the bytes are a save-folder pack: an
    /// archive of plain "*.dat" names at its root within the entry and size limits (what
    /// <see cref="Unzip"/> accepts, checked without extracting).
    /// </summary>
    public static void CheckPack(byte[] bytes)
    {
        using var archive = OpenPack(bytes);
        if (archive.Entries.Sum(e => e.Length) > MaxPackBytes) throw new InvalidDataException("雲端存檔過大");
    }

    private static ZipArchive OpenPack(byte[] bytes)
    {
        var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        try
        {
            var entries = archive.Entries;
            if (entries.Count > MaxPackEntries) throw new InvalidDataException($"雲端存檔的項目過多：{entries.Count}");
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var entry in entries)
            {
                if (!IsPlainSaveName(entry.FullName)) throw new InvalidDataException($"雲端存檔含有不允許的項目名稱：{entry.FullName}");
                if (!names.Add(entry.FullName)) throw new InvalidDataException($"雲端存檔含有重複的項目：{entry.FullName}");
                if (entry.Length > MaxPackFileBytes) throw new InvalidDataException($"雲端存檔項目過大：{entry.FullName}");
            }
            return archive;
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    private static bool IsPlainSaveName(string name) =>
        name.Length > Extension.Length
        && name.EndsWith(Extension, StringComparison.Ordinal)
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !Path.IsPathRooted(name);

    private static string[] FilesOf(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "*" + Extension)
            .Where(f => Path.GetExtension(f) == Extension)
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    private static void Validate(IEnumerable<DataPersister<object>> persisters)
    {
        foreach (var persister in persisters)
        {
            try { persister.Load(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new IOException("存檔損毀：" + persister.path, e);
            }
        }
    }

    private static string RequireAccountId()
    {
        AccountManager.AssertExist(true, "存取進度");
        return AccountManager.id;
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static void TryDeleteFolder(string folder)
    {
        try { DeleteFolder(folder); }
        catch (IOException e) { Log.Warning($"無法刪除暫存資料夾 {folder}：{e.Message}"); }
    }
}
