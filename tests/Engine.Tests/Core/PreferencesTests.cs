/*
 * Checks that the static Preferences store survives saving and reloading, and what it does when
 * its file is damaged, missing or written with another key. Configure binds the store to a file
 * and reads it, so tests call it again after a save or after damaging the file to force a fresh
 * load. A load can fall back to the backup copy, or else start empty, and it sets unreadable files
 * aside. Each test works in a temporary directory of its own, and Dispose moves the store back to
 * memory before deleting it.
 */
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sorvenhallow-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly LogCollector _warnings;
    private string file => Path.Combine(_dir, "preferences.dat");

    public PreferencesTests()
    {
        Log.sink = null;
        _warnings = new LogCollector(LogType.Warning);
    }

    public void Dispose()
    {
        _warnings.Dispose();
        Preferences.UseMemory();
        // A test that stays in memory creates no directory, and the exception for a missing one is
        // an IOException, so it is ignored here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_save_and_reload_and_the_file_is_not_plain_text()
    {
        Preferences.Configure(file);
        Preferences.SetInt("id", -42);
        Preferences.SetFloat("bgmVolume", 0.1f);
        Preferences.SetString("language", "繁體 \"TW\"");
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");
        Preferences.Save();

        // Reads the file afresh, so the values checked below come from disk and not from memory.
        Preferences.Configure(file);
        Assert.Equal((-42, 0.1f, "繁體 \"TW\"", false), (Preferences.GetInt("id"), Preferences.GetFloat("bgmVolume"), Preferences.GetString("language"), Preferences.HasKey("gone")));
        Assert.DoesNotContain("language", File.ReadAllText(file));
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default()
    {
        Preferences.UseMemory();
        Preferences.SetFloat("Speed", 2.5f);
        Preferences.SetString("n", "7");
        // No conversion takes place: the float 2.5 read as an int gives the passed default -1, and
        // the string "7" read as a float gives 0.
        Assert.Equal((-1, 2.5f, "x", 0f), (Preferences.GetInt("Speed", -1), Preferences.GetFloat("Speed"), Preferences.GetString("Speed", "x"), Preferences.GetFloat("n")));
        Assert.True(Preferences.dirty);
    }

    /// <summary>
    /// Finds the files kept aside for a given name; tests pass the backup's name to look for a
    /// damaged backup instead.
    /// </summary>
    private string[] SetAside(string name = "preferences.dat") => SafeFile.FindSetAside(Path.Combine(_dir, name), Preferences.DamagedLabel);

    private static void Damage(string path, string damage)
    {
        var good = File.ReadAllBytes(path);
        switch (damage)
        {
            case "garbage": File.WriteAllBytes(path, Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray()); break;
            case "truncated": File.WriteAllBytes(path, good[..(good.Length - 5)]); break;
            // Changes one byte near the end and keeps the length, so the damage cannot be noticed
            // by size.
            case "flipped": good[^3] ^= 0x5A; File.WriteAllBytes(path, good); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "deleted": File.Delete(path); break;
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("other key")]
    public void A_damaged_file_without_a_good_copy_starts_an_empty_store_and_is_kept_aside(string damage)
    {
        Preferences.Configure(file);
        Preferences.SetInt("id", 5);
        Preferences.Save();
        // Without the backup there is nothing to fall back to, so the load has to end as Damaged.
        File.Delete(file + Preferences.BackupSuffix);
        // "other key" matches no case in Damage, so that file stays intact and fails only because
        // it is opened with a different key below.
        Damage(file, damage);
        var damaged = File.ReadAllBytes(file);

        Preferences.Configure(file, damage == "other key" ? "another key" : null);

        Assert.False(Preferences.HasKey("id"));
        Assert.Equal(PreferencesState.Damaged, Preferences.state);
        Assert.Single(_warnings);
        // The file set aside must hold the very bytes that could not be read.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(SetAside())));
        Preferences.SetInt("id", 6);
        Preferences.Save();
        // The new file was saved under the key given at the last Configure, so the same key is
        // needed to read it back.
        Preferences.Configure(file, damage == "other key" ? "another key" : null);
        Assert.Equal(6, Preferences.GetInt("id"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("empty")]
    [InlineData("deleted")]
    public void A_damaged_or_missing_file_falls_back_to_the_last_good_copy_and_is_written_whole_again(string damage)
    {
        Preferences.Configure(file);
        Preferences.SetString("id", "local-0123456789abcdef");
        Preferences.Save();
        Preferences.SetFloat("bgmVolume", 0.5f);
        // The second save matters: the restored values must include bgmVolume, so the backup has
        // to hold the latest save and not the one before.
        Preferences.Save();
        Damage(file, damage);

        Preferences.Configure(file);

        Assert.Equal(PreferencesState.Restored, Preferences.state);
        Assert.Equal(("local-0123456789abcdef", 0.5f), (Preferences.GetString("id"), Preferences.GetFloat("bgmVolume")));
        // A deleted file leaves nothing to set aside; a damaged one leaves a single file.
        Assert.Equal(damage == "deleted" ? 0 : 1, SetAside().Length);
        // The restored values count as unsaved, so the Save below writes the main file again and
        // the next load ends as Loaded.
        Assert.True(Preferences.dirty);
        Preferences.Save();
        Preferences.Configure(file);
        Assert.Equal((PreferencesState.Loaded, "local-0123456789abcdef"), (Preferences.state, Preferences.GetString("id")));
    }

    [Fact]
    public void Every_damaged_file_set_aside_keeps_its_own_name_and_bytes()
    {
        var damaged = new List<byte[]>();
        for (var round = 0; round < 3; round++)
        {
            Preferences.Configure(file);
            Preferences.SetInt("round", round);
            Preferences.Save();
            // Each round fills the file with its own value, 1, 2 or 3, so the files set aside can
            // be told apart.
            var bytes = Enumerable.Repeat((byte)(round + 1), 48).ToArray();
            File.WriteAllBytes(file, bytes);
            damaged.Add(bytes);
            File.Delete(file + Preferences.BackupSuffix);
            Preferences.Configure(file);
        }

        var aside = SetAside();
        Assert.Equal(3, aside.Length);
        // The search returns the newest file first, hence the reversed list: the bytes of round 2,
        // then 1, then 0.
        Assert.Equal(damaged.AsEnumerable().Reverse(), aside.Select(File.ReadAllBytes));
    }

    [Fact]
    public void A_damaged_copy_is_set_aside_too_and_the_next_save_writes_a_good_one()
    {
        Preferences.Configure(file);
        Preferences.SetInt("id", 1);
        Preferences.Save();
        Damage(file, "garbage");
        Damage(file + Preferences.BackupSuffix, "truncated");

        Preferences.Configure(file);

        Assert.Equal((PreferencesState.Damaged, false), (Preferences.state, Preferences.HasKey("id")));
        Assert.Single(SetAside());
        // The backup was unreadable too and is kept under its own name, separate from the main
        // file's.
        Assert.Single(SetAside("preferences.dat" + Preferences.BackupSuffix));
        // The next save writes the file and a good copy afresh.
        Preferences.SetInt("id", 2);
        Preferences.Save();
        // Removing the main file forces the load to use the backup, which proves that the save
        // wrote a good one.
        File.Delete(file);
        Preferences.Configure(file);
        Assert.Equal((PreferencesState.Restored, 2), (Preferences.state, Preferences.GetInt("id")));
    }
}
