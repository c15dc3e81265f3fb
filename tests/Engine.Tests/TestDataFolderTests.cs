/*
 * Checks that tests work in temporary data folders, that the player's own folder is recognised,
 * and that FolderWatch reports changes on disk. The first test depends on the folder being
 * assigned before the test class is constructed.
 */
using Xunit;

namespace Engine.Tests;

/// <summary>The data folder every test is given, and the watch that finds a test writing into the player's folder.</summary>
[Collection("engine")]
public sealed class TestDataFolderTests
{
    /// <summary>
    /// Read while xUnit constructs the instance, so the test can tell that constructor and body see
    /// the same folder.
    /// </summary>
    private readonly string _atConstruction = Application.persistentDataPath;

    [Theory]
    [InlineData("first")]
    [InlineData("second")]
    public void Each_test_starts_in_an_empty_temporary_folder_of_its_own(string row)
    {
        var folder = Application.persistentDataPath;
        Assert.Equal(_atConstruction, folder);
        Assert.StartsWith(TestDataFolders.root + Path.DirectorySeparatorChar, folder);
        // The folder may not exist yet, which counts as empty.
        Assert.False(TestDataFolders.IsPlayers(folder));
        // Whichever row runs second would find the first one's file in a shared folder.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(), $"{folder} is not empty");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "marker.txt"), row);
    }

    [Theory]
    [InlineData("/home/player/.local/share/Sorvenhallow", true)]
    [InlineData("/home/player/.local/share/Sorvenhallow/", true)]
    [InlineData("/home/player/.local/share/Sorvenhallow/DummyClient/PLAYER1", true)]
    [InlineData("/home/player/.local/share/Sorvenhallow-scene", false)]
    [InlineData("/tmp/sorvenhallow-tests-1/3", false)]
    public void A_folder_is_the_players_when_it_is_the_players_data_folder_or_inside_it(string path, bool players)
    {
        var player = "/home/player/.local/share/Sorvenhallow";
        // The rows use a fixed path that is swapped for the real player folder here. The "-scene"
        // row shows that a shared prefix is not enough; the match has to end at a folder boundary.
        Assert.Equal(players, TestDataFolders.IsPlayers(path.Replace(player, TestDataFolders.player)));
    }

    [Fact]
    public void The_watch_names_what_was_added_changed_or_removed_in_its_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "watch-" + Guid.NewGuid().ToString("N"));
        var save = Path.Combine(folder, "saves", "slot1.dat");
        try
        {
            // The watch starts on a folder that does not exist, and each call to Changes compares
            // with the state at the previous call. That is why a second call straight after the
            // first is empty.
            var watch = new FolderWatch(folder);
            Assert.Empty(watch.Changes());

            Directory.CreateDirectory(Path.GetDirectoryName(save)!);
            File.WriteAllText(save, "a");
            Assert.Equal([".", "saves", Path.Combine("saves", "slot1.dat")], watch.Changes());
            Assert.Empty(watch.Changes());

            File.WriteAllText(save, "ab");
            // Rewriting an existing file reports the file alone, without the folders above it.
            Assert.Equal([Path.Combine("saves", "slot1.dat")], watch.Changes());

            Directory.Delete(folder, recursive: true);
            Assert.Equal([".", "saves", Path.Combine("saves", "slot1.dat")], watch.Changes());
        }
        finally
        {
            // Only needed when an assertion failed before the delete above.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
