/*
 * Checks how a record becomes a save file and back: it is serialized, zipped as a single entry,
 * encrypted under a key made from the account id, and stored with the dat extension. The remaining
 * tests cover failures, where a read or write must throw and leave the file on disk as it was. The
 * current account in AccountManager is shared state, and tests change it partway through to see
 * its effect on reading and on getting a persister.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Muro;
using SaveFixtures;
using Xunit;

namespace Game.Tests.Saves;

[Collection(SaveFolderCollection.Name)]
public class DataPersisterTests : SaveFolderTest
{
    [Fact]
    public void A_record_written_and_read_under_one_account_comes_back_equal()
    {
        var path = WriteSave("savedata1", 42);

        Assert.EndsWith("/data/savedata1.dat", path);
        Assert.Equal(42, PriceIn("savedata1"));
    }

    [Fact]
    public void The_file_is_the_cipher_of_a_one_entry_zip_of_the_serialized_record()
    {
        var path = WriteSave("voucherdata", 7);
        var bytes = File.ReadAllBytes(path);
        // The key is the account id hashed twice. The test derives it separately, so a change to
        // the derivation fails here, as it would make files written before it unreadable.
        var cipherKey = TextCipher.Hash(TextCipher.Hash("PLAYER1", ""), "");

        Assert.Equal(0, bytes.Length % 16);
        using var archive = new ZipArchive(new MemoryStream(TextCipher.Decrypt(bytes, cipherKey)));
        var entry = Assert.Single(archive.Entries);
        Assert.Equal("data", entry.FullName);
        using var data = new MemoryStream();
        entry.Open().CopyTo(data);
        // The entry must equal the plain serializer output byte for byte, which leaves no room for
        // a header or wrapper.
        Assert.Equal(DataSerializer.Serialize(new Item { name = "voucherdata", price = 7 }), data.ToArray());
    }

    /// <summary>
    /// An existing extension is replaced, not extended: notes.txt becomes notes.dat, while
    /// savedata0 simply gains one.
    /// </summary>
    [Theory]
    [InlineData("savedata0", "savedata0.dat")]
    [InlineData("notes.txt", "notes.dat")]
    public void Names_get_the_dat_extension(string name, string file) =>
        Assert.Equal(file, Path.GetFileName(DataPersisterManager.GetPersister<Item>(name).path));

    [Fact]
    public void A_file_of_another_account_fails_to_read_and_stays_on_disk()
    {
        var path = WriteSave("savedata1", 1);
        var bytes = File.ReadAllBytes(path);
        AccountManager.id = "PLAYER2";
        Directory.CreateDirectory(Folder);
        // The bytes are put back after the account switch, so the file is certain to be there and
        // the read fails on its content.
        File.WriteAllBytes(path, bytes);

        var persister = DataPersisterManager.GetPersister<Item>("savedata1");
        var e = Record.Exception(() => persister.Load());
        // A wrong key usually breaks the padding, which gives a CryptographicException. By chance
        // the padding can look valid, and then the garbage fails as a zip with
        // InvalidDataException.
        Assert.True(e is CryptographicException or InvalidDataException, e?.ToString());
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_damaged_file_exists_but_fails_to_read()
    {
        var path = WriteSave("savedata1", 1);
        // An empty file still counts as existing, because exist looks at presence and not content.
        // The failure comes at decryption.
        File.WriteAllBytes(path, []);
        var persister = DataPersisterManager.GetPersister<Item>("savedata1");

        Assert.True(persister.exist);
        Assert.ThrowsAny<CryptographicException>(() => persister.Load());
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_save_intact()
    {
        var path = WriteSave("savedata1", 1);
        // Saving writes to this temporary path before it touches the real file. A directory of
        // that name blocks the write, so the old save with price 1 survives.
        Directory.CreateDirectory(path + ".tmp"); // the temporary file cannot be created

        var e = Record.Exception(() => WriteSave("savedata1", 2));
        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString());
        Assert.Equal(1, PriceIn("savedata1"));
    }

    [Fact]
    public void Misuse_is_refused_with_its_message()
    {
        var persister = DataPersisterManager.GetPersister<Item>("savedata1");

        var missing = Assert.Throws<FileNotFoundException>(() => persister.Load());
        Assert.Equal("存檔 '" + persister.path + "' 不存在！", missing.Message);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => persister.Save(null!)).ParamName);
        Assert.Equal("path", Assert.Throws<ArgumentNullException>(() => new DataPersister<Item>("", true, null)).ParamName);
        Assert.False(persister.exist);

        // The account is checked when a persister is requested, so the one obtained above was
        // unaffected by this change.
        AccountManager.id = "";
        var e = Assert.Throws<InvalidOperationException>(() => DataPersisterManager.GetPersister<Item>("savedata1"));
        Assert.Equal("玩家不存在：不可存取進度", e.Message);
    }

    [Fact]
    public void Unzip_returns_the_first_entry_and_ignores_the_rest()
    {
        using var buffer = new MemoryStream();
        // The zip directory is written when the archive is disposed, so this block must end before
        // the buffer is read.
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var first = archive.CreateEntry("first").Open()) first.Write([1, 2, 3]);
            // The second entry bears the name that saves use, which shows that Unzip goes by
            // position and not by name.
            using (var second = archive.CreateEntry("data").Open()) second.Write([9]);
        }
        Assert.Equal([1, 2, 3], DataPersister<Item>.Unzip(buffer.ToArray()));
    }
}
