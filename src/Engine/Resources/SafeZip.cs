namespace Engine;

/// <summary>Rules for reading archives that come from outside: what an entry may be called, and how much it may hold.</summary>
public static class SafeZip
{
    /// <summary>Copies at most <paramref name="limit"/> bytes; more is an error (the declared sizes of an archive can lie).</summary>
    public static long CopyLimited(Stream source, Stream target, long limit, string name)
    {
        var buffer = new byte[81920];
        long copied = 0;
        int read;
        while ((read = source.Read(buffer)) > 0)
        {
            copied += read;
            if (copied > limit) throw new InvalidDataException($"壓縮檔項目超過大小上限：{name}");
            target.Write(buffer, 0, read);
        }
        return copied;
    }

    /// <summary>A relative "/"-separated entry name that stays inside the archive's folder.</summary>
    public static bool IsSafeEntryName(string name) =>
        name.IndexOf('\\') < 0 && name.IndexOf('\0') < 0 && Resources.IsSafeRelative(name);
}
