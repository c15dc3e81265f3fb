using Engine;
using Muro;
using SaveFixtures;
using Xunit;

namespace Game.Tests.Saves;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveFolderCollection
{
    public const string Name = "save folder";
}

/// <summary>Each test gets its own data folder, memory preferences and the account "PLAYER1".</summary>
public abstract class SaveFolderTest : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "saves-" + Guid.NewGuid().ToString("N"));

    static SaveFolderTest() => Fixtures.Register();

    protected SaveFolderTest()
    {
        // A world of its own, ended after the test with every object the test's messages made.
        _ = new Host();
        Application.persistentDataPath = _root;
        Preferences.UseMemory();
        AccountManager.id = "PLAYER1";
    }

    public virtual void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    protected static string Folder => DataPersisterManager.dataFolder;

    protected static string WriteSave(string name, int price)
    {
        var persister = DataPersisterManager.GetPersister<Item>(name);
        persister.Save(new Item { name = name, price = price });
        return persister.path;
    }

    protected static int PriceIn(string name) => DataPersisterManager.GetPersister<Item>(name).Load().price;
}
