using System.Collections;
using Engine;
using Muro.Social;

namespace Muro;

/// <summary>
/// Connects the stored account: log in, bring the save folder and its cloud copy in step (the
/// newer one wins; equal save times move nothing), register the device, fetch the social binding.
/// A failed attempt is tried again 1 s of game time later, up to the retry count in all; a
/// kick-out ends it at once, and so does a change of the stored account id ("HasLoggedOut").
/// </summary>
public class ClientConnectTask : UglyCoroutineTask<bool>
{
    public const string LoggedOutError = "HasLoggedOut";

    /// <summary>The cloud copy could not be read; the saves on the device were kept.</summary>
    public const string CloudSaveBrokenError = "CloudSaveBroken";

    /// <summary>The server gave a save time but no cloud copy; the saves on the device were kept.</summary>
    public const string CloudSaveMissingNotice = "CloudSaveMissing";

    /// <summary>The device text of a connect while developer mode is on starts with this.</summary>
    public const string TestDevicePrefix = "MURO_TEST_";

    public ClientConnectTask(int retry)
    {
        StartRoutine(Connect(retry));
    }

    /// <summary>The binding the last attempt fetched; null when the account is unbound.</summary>
    public SocialData? social { get; private set; }

    /// <summary>
    /// A start-text id the player should read although the connect went on (the save folder could
    /// not be brought in step); null when there is nothing to tell.
    /// </summary>
    public string? notice { get; private set; }

    /// <summary>
    /// The steps of one attempt, each made only when the one before has finished without error,
    /// so a step sees what the earlier ones found.
    /// </summary>
    public IEnumerable<IAsyncTask> GetTasks(CryptoText id)
    {
        yield return Step(client.Login(id.value!));
        var remote = Step(client.GetFileTime(id.value!));
        yield return remote;
        var local = DataPersisterManager.GetSaveTime();
        if (remote.result > local)
        {
            var download = Step(client.DownloadFile(id.value!));
            yield return download;
            yield return Unpack(download.result);
        }
        else if (remote.result < local)
        {
            yield return new DataUploadTask(true, 1);
        }
        yield return Step(client.SetDevice(id.value!, GetDeviceInfo()));
        var fetch = Step(client.FetchSocial(id.value!));
        yield return fetch;
        social = fetch.result;
    }

    /// <summary>The device model, marked as a test device while developer mode is on.</summary>
    public static string GetDeviceInfo() => (GameDebugger.enable ? TestDevicePrefix : "") + Application.deviceModel;

    private IEnumerator Connect(int retry)
    {
        var id = new CryptoText(AccountManager.id);
        for (var attempt = 1; ; attempt++)
        {
            string? failure = null;
            notice = null;
            using (var steps = GetTasks(id).GetEnumerator())
            {
                while (steps.MoveNext())
                {
                    var step = steps.Current;
                    while (!step.finish) yield return null;
                    failure = step.error;
                    if (AccountManager.id != id.value)
                    {
                        error = LoggedOutError;
                        yield break;
                    }
                    if (failure != null) break;
                }
            }
            if (failure == null)
            {
                result = true;
                yield break;
            }
            // An account the client does not know stays unknown: no attempt after this one.
            if (client.IsKickoutError(failure) || failure == AccountClient.UnregisteredError || attempt >= retry)
            {
                error = failure;
                yield break;
            }
            Log.Warning($"帳號連接第 {attempt} 次失敗：{failure}");
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>
    /// Replaces the save folder with the downloaded pack. No pack at all leaves the folder as it is
    /// and tells the player; a pack that cannot be unpacked fails the attempt, the folder restored.
    /// </summary>
    private IAsyncTask Unpack(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            Log.Warning("伺服器有雲端存檔時間卻沒有存檔內容，保留本機存檔。");
            notice = CloudSaveMissingNotice;
            return Finished(null);
        }
        try
        {
            DataPersisterManager.Unpack(bytes);
            return Finished(null);
        }
        catch (OperationCanceledException e)
        {
            Log.Warning("雲端存檔無法解包，保留本機存檔：" + (e.InnerException?.Message ?? e.Message));
            return Finished(CloudSaveBrokenError);
        }
    }

    private static IAsyncTask Finished(string? failure) => new AdaptAsyncTask<object?>(null) { errorer = () => failure };
}
