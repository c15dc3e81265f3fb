using Engine;

namespace TestSupport;

/// <summary>
/// A content folder of the test's own: the engine pointed at a fresh temp folder, the given caches
/// cleared on the way in and out, and the error log lines written meanwhile collected.
/// </summary>
public abstract class TempContentFolder<TSelf> : IDisposable where TSelf : TempContentFolder<TSelf>
{
    private readonly string _previousAssets = Application.assetsPath;
    private readonly Action _resetCaches;

    protected TempContentFolder(string prefix, Action resetCaches, params LogType[] collected)
    {
        _resetCaches = resetCaches;
        root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Application.assetsPath = root;
        _resetCaches();
        errors = new LogCollector(collected);
    }

    public string root { get; }

    public LogCollector errors { get; }

    /// <summary>Writes a content file (path relative to the folder, with its ending).</summary>
    public TSelf Write(string relativePath, string text)
    {
        var file = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return (TSelf)this;
    }

    /// <summary>
    /// Writes a PNG of the given size: the signature and header the engine reads sizes from, no
    /// pixels (enough for everything but a window that uploads it).
    /// </summary>
    public TSelf WritePng(string relativePath, int width, int height)
    {
        var file = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        File.WriteAllBytes(file, bytes);
        return (TSelf)this;
    }

    public virtual void Dispose()
    {
        errors.Dispose();
        Application.assetsPath = _previousAssets;
        _resetCaches();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
