/*
 * Tests DataPersisterManager's Pack and Unpack on real save files in a temporary folder that the
 * base class sets up for each test. Packs are opened as ZIP archives to check names, order, times
 * and storage. Unpack must either replace the local saves as a whole or fail with an
 * OperationCanceledException and leave them as they were. Archive builds the unacceptable ZIPs in
 * memory.
 */
using System.IO.Compression;
using Muro;
using Xunit;

namespace Game.Tests.Saves;

/// <summary>
/// The data path and account id are static, so this collection, which has parallel runs disabled,
/// is required.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class SaveFolderPackTests : SaveFolderTest
{
    /// <summary>
    /// Having no saves is not an error: Pack answers null, not an empty archive, and callers have
    /// to check for it.
    /// </summary>
    [Fact]
    public void Without_a_folder_there_is_nothing()
    {
        DataPersisterManager.Clear();

        Assert.Empty(DataPersisterManager.GetFiles());
        Assert.Null(DataPersisterManager.Pack());
        Assert.Equal(default, DataPersisterManager.GetSaveTime());
    }

    [Fact]
    public void Pack_stores_every_save_file_at_the_root_with_its_write_time()
    {
        // ZIP times advance in steps of two seconds, so the seconds are even; 7 would come back as
        // 6. The newest time belongs to the middle file, so taking the last file's time as the
        // save time would fail.
        var times = new[] { new DateTime(2024, 1, 2, 3, 4, 6, DateTimeKind.Utc), new DateTime(2024, 1, 2, 3, 4, 8, DateTimeKind.Utc), new DateTime(2023, 5, 6, 7, 8, 10, DateTimeKind.Utc) };
        string[] names = ["savedata0", "savedata1", "voucherdata"];
        for (var i = 0; i < names.Length; i++) File.SetLastWriteTimeUtc(WriteSave(names[i], i), times[i]);
        File.WriteAllText(Path.Combine(Folder, "readme.txt"), "not a save");

        using var archive = new ZipArchive(new MemoryStream(DataPersisterManager.Pack()!));

        Assert.Equal(["savedata0.dat", "savedata1.dat", "voucherdata.dat"], archive.Entries.Select(e => e.FullName));
        // Equal sizes show that the entries are stored without compression.
        Assert.All(archive.Entries, e => Assert.Equal(e.Length, e.CompressedLength));
        // A ZIP entry holds a clock reading without a zone, and DateTime drops the offset added on
        // reading, so this requires Pack to write UTC clock times.
        Assert.Equal(times, archive.Entries.Select(e => e.LastWriteTime.DateTime));
        Assert.Equal(new RecordTime(times[1]), DataPersisterManager.GetSaveTime());
    }

    [Fact]
    public void Pack_refuses_a_damaged_folder()
    {
        var path = WriteSave("savedata1", 1);
        File.WriteAllBytes(path, [1, 2, 3]);

        var e = Assert.Throws<IOException>(() => DataPersisterManager.Pack());
        Assert.Equal("存檔損毀：" + path, e.Message);
    }

    [Fact]
    public void Unpack_replaces_the_files_and_dates_them_at_the_unpack()
    {
        WriteSave("savedata1", 5);
        WriteSave("voucherdata", 6);
        File.SetLastWriteTimeUtc(Path.Combine(Folder, "savedata1.dat"), new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var pack = DataPersisterManager.Pack()!;
        // Both writes come after the pack: savedata1 must return to 5, and savedata0, which the
        // pack lacks, must be gone.
        WriteSave("savedata1", 50);
        WriteSave("savedata0", 51);

        // The files were last written before this point, so a save time that is not earlier shows
        // that Unpack dates them itself instead of restoring the archived times.
        var before = RecordTime.Now;
        DataPersisterManager.Unpack(pack);

        Assert.Equal(["savedata1.dat", "voucherdata.dat"], DataPersisterManager.GetFiles().Select(Path.GetFileName));
        Assert.Equal(5, PriceIn("savedata1"));
        Assert.False(DataPersisterManager.GetSaveTime() < before);
    }

    [Fact]
    public void Unpack_of_another_accounts_files_fails_and_keeps_the_local_ones()
    {
        WriteSave("savedata1", 1);
        var foreign = DataPersisterManager.Pack()!;
        AccountManager.id = "PLAYER2";
        WriteSave("savedata1", 2);

        // The outer exception is the same for each failed unpack; the cause, here that the files
        // do not read under PLAYER2, is kept as the inner one.
        var e = Assert.Throws<OperationCanceledException>(() => DataPersisterManager.Unpack(foreign));

        Assert.Equal("解包失敗！", e.Message);
        Assert.IsType<IOException>(e.InnerException);
        Assert.Equal(2, PriceIn("savedata1"));
    }

    [Fact]
    public void A_damaged_local_file_does_not_block_a_restore_from_the_cloud()
    {
        WriteSave("savedata1", 9);
        var cloud = DataPersisterManager.Pack()!;
        // Pack fails on a damaged folder, but Unpack must not, or a broken save could never be
        // replaced by a good one.
        File.WriteAllBytes(Path.Combine(Folder, "savedata1.dat"), [0]);

        DataPersisterManager.Unpack(cloud);

        Assert.Equal(9, PriceIn("savedata1"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    public void An_absent_or_empty_archive_is_an_error_that_keeps_the_local_saves(byte[]? archive)
    {
        WriteSave("savedata1", 3);

        Assert.Throws<OperationCanceledException>(() => DataPersisterManager.Unpack(archive));
        Assert.Equal(3, PriceIn("savedata1"));
    }

    /// <summary>
    /// Each row breaks one rule: a plain file name, the save extension, the entry count, the
    /// unpacked size or the ZIP format. The two limit rows go just one past the limit. The
    /// oversized entry is all zeros and compresses to very little, so the size of the archive would
    /// not reveal it.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> HostileArchives() => new()
    {
        { "parent folder", () => Archive(("../evil.dat", [1])) },
        { "sub folder", () => Archive(("sub/a.dat", [1])) },
        { "back slash", () => Archive(("..\\evil.dat", [1])) },
        { "rooted", () => Archive(("/tmp/evil.dat", [1])) },
        { "drive", () => Archive(("C:evil.dat", [1])) },
        { "not a save", () => Archive(("a.txt", [1])) },
        { "too many entries", () => Archive(Enumerable.Range(0, DataPersisterManager.MaxPackEntries + 1).Select(i => ($"s{i}.dat", new byte[] { 1 })).ToArray()) },
        { "entry too large", () => Archive(("big.dat", new byte[DataPersisterManager.MaxPackFileBytes + 1])) },
        { "not a zip", () => [1, 2, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(HostileArchives))]
    public void Hostile_archives_are_refused_and_nothing_is_written(string what, Func<byte[]> archive)
    {
        WriteSave("savedata1", 4);
        // The parent of the save folder is where "../evil.dat" would land, so its listing is
        // compared before and after.
        var outside = Directory.GetParent(Folder)!.FullName;
        var before = Directory.GetFileSystemEntries(outside).Order().ToArray();

        var e = Assert.Throws<OperationCanceledException>(() => DataPersisterManager.Unpack(archive()));

        Assert.Equal("解包失敗！", e.Message);
        Assert.Equal(before, Directory.GetFileSystemEntries(outside).Order().ToArray());
        Assert.Equal(["savedata1.dat"], DataPersisterManager.GetFiles().Select(Path.GetFileName));
        Assert.Equal(4, PriceIn("savedata1"));
        // The rooted entry points outside the listed folder and needs its own check.
        Assert.False(File.Exists("/tmp/evil.dat"), what);
    }

    private static byte[] Archive(params (string name, byte[] data)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before ToArray,
        // and leaveOpen keeps the buffer usable after it.
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // In create mode only one entry may be open at a time; the stream is closed at the
                // end of each pass.
                using var stream = archive.CreateEntry(name, CompressionLevel.SmallestSize).Open();
                stream.Write(data);
            }
        }
        return buffer.ToArray();
    }
}
