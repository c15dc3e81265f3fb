/*
 * Drives the game's AccountManager against a live ServerHarness, with two simulated devices
 * sharing one server. InitializeAsync builds the harness, clears engine statics and puts the
 * manager on a scene object, and OnDevice then gives it a data folder and a client. A test starts
 * a task or a connect, steps the clock through Until until it ends, then checks messages, the
 * logout count and the save files captured by Snapshot. Data path, preferences and account are
 * static, so saves written after OnDevice belong to the device it chose.
 */
using System.Runtime.CompilerServices;
using Engine;
using Game.Tests.Boot;
using Muro;
using Muro.Social;
using Muro.Sorvenhallow;
using Xunit;

namespace AccountServer.Tests;

/// <summary>
/// The runtime runs the module initializer before other code of this assembly is used, so no test
/// has to register the types before a panel is built.
/// </summary>
internal static class ContentTypesSetup
{
    /// <summary>The game's panels (loading, messages) are templates that name the game's types.</summary>
    [ModuleInitializer]
    internal static void Register() => Muro.GameAssembly.RegisterContentTypes();
}

/// <summary>
/// The account manager and its tasks against the real account server: an account made on one
/// device and continued on another, social logins proven through the platform, and server faults
/// in the middle of a connect.
/// </summary>
[Collection("server")]
public sealed class AccountFlowTests : IAsyncLifetime
{
    private ServerHarness _server = null!;
    private AccountManager _manager = null!;
    private string _device = "";
    /// <summary>
    /// Counts onLogout for one test; xunit builds a new instance per test, so it starts at zero.
    /// </summary>
    private int _logouts;

    public Task InitializeAsync()
    {
        // The harness must come first: its constructor creates the engine host and sets the data
        // path that OnDevice derives the device folders from.
        _server = new ServerHarness();
        Application.systemLanguage = "en";
        Language.Reset();
        ResourceLoader.Reset();
        // This field is static, so a value left by an earlier test would carry over into this one.
        DataUploadTask._latest = default;
        _manager = new SceneObject("GameManager").AddComponent<AccountManager>();
        _manager.connectRetry = 2;
        AccountManager.onLogout += CountLogout;
        OnDevice("first");
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The event is static and would otherwise go on calling this finished instance.
        AccountManager.onLogout -= CountLogout;
        SceneRoots.DestroyAll();
        await _server.DisposeAsync();
    }

    private void CountLogout() => _logouts++;

    /// <summary>Plays on another device: its own data folder and preferences, and a client that has not logged in.</summary>
    private void OnDevice(string name)
    {
        // Swaps just the last part of the path: "game" becomes "first", and a later call turns
        // "first" into "second". The devices' folders lie side by side, so neither sees the
        // other's saves.
        _device = Path.Combine(Path.GetDirectoryName(Application.persistentDataPath)!, name);
        Application.persistentDataPath = _device;
        Preferences.UseMemory();
        _manager.clients = [_server.NewClient(timeout: 3f)];
    }

    /// <summary>Short frames of the stepped clock while the real requests run, until the condition holds.</summary>
    private void Until(Func<bool> condition, string what)
    {
        // The limit is real time because the requests are real. The stepped clock moves apart from
        // it: 3 seconds of game time take 1800 of these frames.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            Thread.Sleep(1);
            _server.host.Step(1f / 600f);
        }
        // One longer frame lets code that reacts to the condition on its next update run before
        // the test asserts.
        _server.host.Step(1f / 60f);
    }

    private void Connect()
    {
        // Returns when the connect ends, whether it worked or failed, so callers check Messages to
        // tell which.
        _manager.Connect();
        Until(() => !_manager.isConnecting, "the connect never ended");
    }

    private static void Save(string name, string pack) =>
        DataPersisterManager.GetPersister<VoucherData>(name).Save(new VoucherData { packs = [new VoucherPack { id = pack }] });

    /// <summary>
    /// Keyed by bare file name, so snapshots from two device folders can be compared.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot() =>
        DataPersisterManager.GetFiles().ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    private static void AssertSame(Dictionary<string, byte[]> expected, Dictionary<string, byte[]> actual)
    {
        // Comparing the sorted names first catches a missing or an extra file, which the loop over
        // the expected names would not.
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (name, bytes) in expected) Assert.Equal(bytes, actual[name]);
    }

    private static string[] Messages() =>
        EngineObject.FindObjectsOfType<InformationPanel>().Where(p => p.id == "OverlapMessage")
            .SelectMany(p => p.textFields).Select(t => t!.text).ToArray();

    /// <summary>
    /// The key stays down for one 0.1 second frame, and the 0.2 seconds after the release give the
    /// panel time to react.
    /// </summary>
    private void Touch()
    {
        _server.host.PressKey(Key.Space);
        _server.host.Step(0.1f);
        _server.host.ReleaseKey(Key.Space);
        _server.host.Run(0.2f);
    }

    /// <summary>A new account on the first device with two saves, connected (so uploaded); its id.</summary>
    private string NewAccountWithSaves()
    {
        var task = _manager.NewbieLogin(30f);
        Until(() => task.finish, "no new account");
        Assert.Null(task.error);
        // Both saves are written before the connect, so that it has something to upload.
        Save("voucherdata", "winter");
        Save("savedata1", "ford");
        Connect();
        Assert.Empty(Messages());
        return AccountManager.id;
    }

    [Fact]
    public void An_account_made_on_one_device_continues_on_another_with_the_same_saves()
    {
        var id = NewAccountWithSaves();
        var saves = Snapshot();
        var client = _server.NewClient();
        _server.Ok(client.Login(id));
        // Equal times, read through a separate client, show that the upload reached the server.
        Assert.Equal(DataPersisterManager.GetSaveTime(), _server.Ok(client.GetFileTime(id)));

        OnDevice("second");
        Assert.False(AccountManager.exist);
        // The id is entered in lower case, and the assert below expects the registered spelling
        // back.
        var login = _manager.ManualLogin(id.ToLowerInvariant());
        Until(() => login.finish, "the manual login never ended");
        Assert.Equal((null, id), (login.error, AccountManager.id));
        // The login alone brings no files; they arrive with the connect.
        Assert.Empty(DataPersisterManager.GetFiles());
        Connect();

        AssertSame(saves, Snapshot());
        Assert.Empty(Messages());
        Assert.Equal(0, _logouts);
        Assert.Equal("ford", DataPersisterManager.GetPersister<VoucherData>("savedata1").Load().packs[0].id);
    }

    [Fact]
    public void A_social_login_on_another_device_finds_the_account_bound_on_the_first()
    {
        var id = NewAccountWithSaves();
        var bind = _manager.BindSocial(_server.social.Identity("1000001"));
        Until(() => bind.finish, "the binding never ended");
        Assert.Equal((null, "facebook"), (bind.error, AccountManager.social));

        OnDevice("second");
        var login = _manager.SocialLogin(_server.social.Identity("1000001"), 30f);
        Until(() => login.finish, "the social login never ended");
        Assert.Equal(id, AccountManager.id);
        Connect();
        Assert.Equal("facebook", AccountManager.social);

        // Without the platform's proof the identity leads nowhere.
        AccountManager.Logout();
        var forged = _manager.SocialLogin(new SocialData("facebook", "1000001"), 30f);
        Until(() => forged.finish, "the forged login never ended");
        Assert.Equal("SocialUnverified", forged.error);
        Assert.False(AccountManager.exist);
        Assert.Equal(["This social login could not be confirmed. Please log in to the social account again."], Messages());
    }

    public static TheoryData<string, Fault, string> ConnectFaults => new()
    {
        // The download of the cloud copy breaks off; the refresh after the login fails; the login never answers.
        { "/files/", Fault.HalfBody, "The connection broke off before everything arrived. Please try again later." },
        { "/api/SetDevice", Fault.Status500, "The account server ran into a problem. Please try again later. (HTTP/1.1 500 Internal Server Error)" },
        { "/api/Login", Fault.Hang, "The connection timed out. Please try again later." },
    };

    [Theory]
    [MemberData(nameof(ConnectFaults))]
    public void A_server_fault_in_the_middle_of_a_connect_ends_it_with_a_message_and_the_local_saves_intact(string path, Fault fault, string message)
    {
        var id = NewAccountWithSaves();
        OnDevice("second");
        var login = _manager.ManualLogin(id);
        Until(() => login.finish, "no login");
        // This device's own, older saves.
        Save("voucherdata", "spring");
        // Dating the single local save three days back makes the cloud copy the newer one, which
        // gives the connect a reason to download.
        File.SetLastWriteTimeUtc(DataPersisterManager.GetFiles()[0], DateTime.UtcNow.AddDays(-3));
        var local = Snapshot();
        _server.archive = new byte[4096];
        // Set after the manual login, which has to succeed before the connect can be disturbed.
        _server.faults[path] = fault;

        Connect();

        Assert.Equal([message], Messages());
        AssertSame(local, Snapshot());
        // The logout waits for the player to dismiss the message: the count is 0 here and 1 after
        // the touch.
        Assert.Equal(0, _logouts);
        _server.faults.Clear();
        Touch();
        Assert.Equal(1, _logouts);
        AssertSame(local, Snapshot());
    }
}
