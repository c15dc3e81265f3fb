/*
 * Checks how the account manager uploads the zipped save folder: what is sent, what is skipped,
 * and how failures end. The constructor builds a manager on a stepped host with a DummyClient
 * whose delay is zero, so an upload makes progress only when the test steps the host. UploadData
 * hands back a task, and the tests read its finish flag, error and bool result, then look at the
 * client's stored zip, the log or the open message. The log sink, the latest upload and the logout
 * event are static, so setup and Dispose have to reset or detach them.
 */
using Engine;
using Game.Tests.Saves;
using Muro;
using Muro.Social;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>The save upload through the account manager, with the offline client answering at once.</summary>
[Collection(SaveFolderCollection.Name)]
public sealed class AccountUploadTests : SaveFolderTest
{
    private readonly Host _host;
    private readonly List<(string text, LogType type)> _logs = new();
    private readonly DummyClient _dummy = new() { delayRate = 0f };
    private readonly AccountManager _manager;
    private int _logouts;

    public AccountUploadTests()
    {
        _host = Host.current!;
        Log.sink = (text, type) => _logs.Add((text, type));
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        Language.Reset();
        // The latest upload is remembered in a static field. Without this reset, an upload made by
        // an earlier test could make this test's upload count as unchanged and be skipped.
        DataUploadTask._latest = default;
        _manager = new SceneObject("GameManager").AddComponent<AccountManager>();
        _manager.clients = [_dummy];
        _manager.connectRetry = 2;
        AccountManager.onLogout += CountLogout;
    }

    public override void Dispose()
    {
        AccountManager.onLogout -= CountLogout;
        SceneRoots.DestroyAll();
        Log.sink = null;
        base.Dispose();
    }

    private void CountLogout() => _logouts++;

    private string DataZip => Path.Combine(Application.persistentDataPath, "DummyClient", "PLAYER1", "Data.zip");

    private void Register() => Assert.Null(_dummy.Register("PLAYER1").error);

    [Fact]
    public void The_save_folder_reaches_the_client_with_its_save_time()
    {
        Register();
        WriteSave("savedata1", 7);
        var task = _manager.UploadData();
        _host.Step(0.1f);

        Assert.Equal((true, null, true), (task.finish, task.error, task.GetResult<bool>()));
        Assert.Equal(DataPersisterManager.GetSaveTime(), _dummy.GetFileTime("PLAYER1").result);
        var download = _dummy.DownloadFile("PLAYER1").result!;
        // With the local save gone, the 7 read back below can only come from the unpacked
        // download.
        File.Delete(Path.Combine(Folder, "savedata1.dat"));
        DataPersisterManager.Unpack(download);
        Assert.Equal(7, PriceIn("savedata1"));
    }

    [Fact]
    public void An_unchanged_save_folder_is_not_sent_again()
    {
        Register();
        WriteSave("savedata1", 7);
        _manager.UploadData();
        _host.Step(0.1f);
        // Removing the stored zip turns it into a probe: a second real upload would write it
        // again. The repeated call finishes with true before the host is stepped, so no client
        // answer was waited for.
        File.Delete(DataZip);

        var again = _manager.UploadData();
        Assert.Equal((true, true), (again.finish, again.GetResult<bool>()));
        Assert.False(File.Exists(DataZip));
    }

    [Fact]
    public void Another_accounts_save_of_the_same_second_is_still_sent()
    {
        Register();
        var time = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(WriteSave("savedata1", 7), time);
        _manager.UploadData();
        _host.Step(0.1f);

        // Both saves carry the same write time, so only the account id tells the two uploads
        // apart. Comparing times alone would skip PLAYER2's save.
        AccountManager.id = "PLAYER2";
        Assert.Null(_dummy.Register("PLAYER2").error);
        File.SetLastWriteTimeUtc(WriteSave("savedata1", 8), time);
        var task = _manager.UploadData();
        _host.Step(0.1f);
        Assert.True(task.GetResult<bool>());
        Assert.Equal(new RecordTime(time), _dummy.GetFileTime("PLAYER2").result);
    }

    /// <summary>
    /// The first try, at the first step, fails because the account is not registered yet, and the
    /// task stays open. Registering during the one-second wait lets the second try succeed. In the
    /// second half both tries allowed by connectRetry = 2 fit into 1.5 seconds, and the task ends
    /// with result false but no error, message or logout.
    /// </summary>
    [Fact]
    public void Other_failures_are_retried_a_second_apart_and_then_only_logged()
    {
        WriteSave("savedata1", 7);
        var task = _manager.UploadData();
        _host.Step(0.5f);
        Assert.False(task.finish);
        Register();
        _host.Run(1f);
        Assert.Equal((true, null, true), (task.finish, task.error, task.GetResult<bool>()));

        DataUploadTask._latest = default;
        // Deleting the account's folder makes the client treat PLAYER1 as unregistered again, as
        // the logged warning shows.
        Directory.Delete(Path.GetDirectoryName(DataZip)!, recursive: true);
        var failed = _manager.UploadData();
        _host.Run(1.5f);
        Assert.Equal((true, null, false), (failed.finish, failed.error, failed.GetResult<bool>()));
        Assert.False(OverlapMessage.hasMessage);
        Assert.Equal(0, _logouts);
        Assert.Contains(_logs, l => l == ("存檔上傳失敗：未註冊", LogType.Warning));
    }

    /// <summary>
    /// Unlike an ordinary failure, this one sets the task's error within a single 0.1 second step,
    /// without the one-second retry wait. The logout count stays at 0 until a key press closes the
    /// message, so the player can read the reason first.
    /// </summary>
    [Fact]
    public void A_kickout_is_shown_and_then_logs_out()
    {
        var server = new GameClient { serverUrl = "http://127.0.0.1:9/api/", allowLoopbackHttp = true };
        _manager.clients = [server];
        WriteSave("savedata1", 7);
        var task = _manager.UploadData();
        _host.Step(0.1f);

        Assert.Equal("通行碼錯誤,請重新登入", task.error);
        Assert.True(OverlapMessage.hasMessage);
        Assert.Equal(0, _logouts);
        _host.PressKey(Key.Space);
        _host.Step(0.1f);
        _host.ReleaseKey(Key.Space);
        _host.Run(0.3f);
        Assert.Equal(1, _logouts);
    }

    /// <summary>
    /// A damaged save ends the task with result false and no error, and no zip is stored. An empty
    /// account id is refused earlier: the task already has its error when constructed, before any
    /// step.
    /// </summary>
    [Fact]
    public void Without_an_account_or_with_a_damaged_save_nothing_is_sent()
    {
        Register();
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "savedata1.dat"), "damaged");
        var damaged = _manager.UploadData();
        _host.Step(0.1f);
        Assert.Equal((true, null, false), (damaged.finish, damaged.error, damaged.GetResult<bool>()));
        Assert.False(File.Exists(DataZip));

        AccountManager.id = "";
        Assert.Equal("NotLoggedIn", new DataUploadTask(true, 1).error);
    }

    /// <summary>
    /// The exception comes out of the UploadData call itself, not through a task's error, so a
    /// caller has no task to wait for.
    /// </summary>
    [Fact]
    public void A_manager_without_a_client_refuses_to_start_a_task()
    {
        _manager.clients = [null];
        var e = Assert.Throws<ArgumentNullException>(() => _manager.UploadData());
        Assert.Equal("client", e.ParamName);
        Assert.StartsWith("無有效的帳號存取客戶端！", e.Message);
    }
}
