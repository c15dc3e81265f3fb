/*
 * Boots the whole game through BootRig while its AccountManager talks to a ServerHarness. Each
 * test calls UseServer, then Launch, and makes an account at the login panel; the failure tests
 * then disturb the server and use Relaunch to boot again with the stored account. Messages are
 * read from the screen and dismissed with Touch. UseServer and the pace have to be set again after
 * a Relaunch and before the next Launch.
 */
using Engine;
using Game.Tests.Boot;
using Muro;
using Xunit;

namespace AccountServer.Tests;

/// <summary>
/// The shipped game booted headless against the real account server: a new account at the login
/// panel, the connect, the main menu; and a server that fails the login, which the player is told
/// of before the boot tries again.
/// </summary>
[Collection("server")]
public sealed class BootFlowTests : IAsyncLifetime
{
    private ServerHarness _server = null!;
    private BootRig _rig = null!;
    /// <summary>
    /// A file and not memory, so that the account survives a Relaunch; the random name keeps tests
    /// apart.
    /// </summary>
    private readonly string _preferences = Path.Combine(Path.GetTempPath(), "sorvenhallow-server-prefs-" + Guid.NewGuid().ToString("N"));

    public Task InitializeAsync()
    {
        _server = new ServerHarness();
        // The pace is one frame's length in whole milliseconds, with the fraction dropped.
        _rig = new BootRig(network: true, preferences: _preferences) { pace = (int)(BootRig.Frame * 1000) };
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The rig is disposed before the preference files it was given are deleted, the backup
        // included.
        _rig.Dispose();
        foreach (var file in new[] { _preferences, _preferences + Preferences.BackupSuffix })
            if (File.Exists(file)) File.Delete(file);
        await _server.DisposeAsync();
    }

    /// <summary>The global object with the server's client first, as "--account-server" sets it up.</summary>
    private void UseServer()
    {
        // Has to run before Launch, so that the boot finds the global object already holding this
        // client.
        var manager = GameStarter.CreateGlobalObject(GameStarter.GlobalObject).GetComponent<AccountManager>()!;
        manager.clients = [_server.NewClient(timeout: 3f)];
    }

    [Fact]
    public void A_new_account_made_at_the_login_panel_is_registered_on_the_server_and_the_boot_reaches_the_menu()
    {
        UseServer();
        _rig.Launch();
        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();
        var account = AccountManager.id;
        Assert.True(AccountClient.IsValidId(account));
        // A separate client asks the server itself, which proves the registration is not merely a
        // local record.
        var check = _server.NewClient().CheckRegistered(account);
        Assert.True(_rig.RunUntil(() => check.finish));
        Assert.True(check.result, check.error);
        Assert.Empty(BootRig.Messages());
        Assert.False(Directory.Exists(Path.Combine(_rig.data, "DummyClient")));
    }

    [Fact]
    public void A_login_the_server_fails_is_shown_then_the_boot_starts_over_and_connects_once_the_server_is_well()
    {
        UseServer();
        _rig.Launch();
        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();
        var account = AccountManager.id;

        // The account already exists, so the next boot logs in with it and runs into this fault
        // without stopping at the panel.
        _server.faults["/api/Login"] = Fault.Status500;
        _rig.Relaunch();
        _rig.pace = (int)(BootRig.Frame * 1000);
        UseServer();
        _rig.Launch();
        Assert.True(_rig.RunUntil(() => BootRig.Messages().Length > 0, 60f), "the failure was not shown");
        var said = Assert.Single(BootRig.Messages());
        // The text in parentheses is the HTTP status line, of which just the code is checked.
        Assert.StartsWith("The account server ran into a problem. Please try again later. (", said);
        Assert.Contains("500", said);
        // A server failure must not send a player who has an account back to the login panel.
        Assert.Null(BootRig.LoginPanel());

        _rig.Touch();
        Assert.True(_rig.RunUntil(() => BootRig.Messages().Length > 0), "the restart was not announced");
        Assert.Equal(["The connection to your account has ended. The game will start over."], BootRig.Messages());
        // Cleared while the restart message is still up, so the boot that follows the touch meets
        // a working server.
        _server.faults.Clear();
        _rig.Touch();
        _rig.UntilMenu();
        Assert.Equal(account, AccountManager.id);
        Assert.Empty(BootRig.Messages());
    }

    [Fact]
    public void With_the_server_down_the_boot_says_it_cannot_connect_and_still_reaches_the_menu()
    {
        UseServer();
        _rig.Launch();
        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();

        // Stopping leaves the harness's url as it was, so the client made below points at a port
        // where nothing listens.
        _server.Stop();
        _rig.Relaunch();
        _rig.pace = (int)(BootRig.Frame * 1000);
        UseServer();
        _rig.Launch();
        Assert.True(_rig.RunUntil(() => BootRig.Messages().Length > 0, 60f), "the failure was not shown");
        Assert.Equal(["Could not connect to the account server. Please try again later."], BootRig.Messages());
        _rig.Touch();
        _rig.UntilMenu();
        // Failing to connect must not cost the player the stored account.
        Assert.True(AccountManager.exist);
    }
}
