using Engine;
using System.IO.Compression;

namespace Muro;

/// <summary>
/// One file holding one record of type T: serialized, zipped as the single entry "data" and
/// enciphered under a key text derived from the account.
/// </summary>
public sealed class DataPersister<T>
{
    /// <summary>No save comes near this; a larger entry is a damaged or hostile archive.</summary>
    public const long MaxEntryBytes = 64L << 20;

    private readonly bool _compress;
    private readonly string? _key;

    public DataPersister(string path, bool compress, string? key)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentNullException(nameof(path), "存檔路徑不能是空值！");
        this.path = path.Replace('\\', '/');
        _compress = compress;
        _key = key;
    }

    public string path { get; }

    /// <summary>The file exists; says nothing about whether it can be read.</summary>
    public bool exist => File.Exists(path);

    /// <summary>
    /// Writes the file. The bytes go to a temporary file first, which then replaces the old one,
    /// so a crash in the middle of a write leaves the previous save intact.
    /// </summary>
    public void Save(T value)
    {
        if (value == null) throw new ArgumentNullException(nameof(value), "物件實例不能是空值！");
        var bytes = DataSerializer.Serialize(value);
        if (_compress) bytes = Zip(bytes);
        if (_key != null) bytes = TextCipher.Encrypt(bytes, DataPersisterManager.Hash(_key));
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads the file; every damaged layer fails with its own error and the file is left alone.</summary>
    public T Load()
    {
        if (!exist) throw new FileNotFoundException("存檔 '" + path + "' 不存在！", path);
        var bytes = File.ReadAllBytes(path);
        if (_key != null) bytes = TextCipher.Decrypt(bytes, DataPersisterManager.Hash(_key));
        if (_compress) bytes = Unzip(bytes);
        return DataSerializer.Deserialize<T>(bytes);
    }

    /// <summary>A zip archive with the single entry "data" at the best deflate level.</summary>
    public static byte[] Zip(byte[] bytes)
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = archive.CreateEntry("data", CompressionLevel.SmallestSize).Open();
            entry.Write(bytes);
        }
        return buffer.ToArray();
    }

    /// <summary>The bytes of the archive's first entry, whatever its name; further entries are ignored.</summary>
    public static byte[] Unzip(byte[] bytes)
    {
        using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        if (archive.Entries.Count == 0) throw new InvalidDataException("存檔壓縮檔沒有內容");
        using var entry = archive.Entries[0].Open();
        using var result = new MemoryStream();
        SafeZip.CopyLimited(entry, result, MaxEntryBytes, archive.Entries[0].FullName);
        return result.ToArray();
    }
}
