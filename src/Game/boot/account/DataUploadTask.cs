using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// Uploads the packed save folder with its save time, retrying other errors than a kick-out
/// 1 s of game time apart. It decides when made: without an account it fails "NotLoggedIn"; with
/// no save files, or (unless forced) no save newer than the last one uploaded, it succeeds sending nothing.
/// </summary>
public class DataUploadTask : UglyCoroutineTask<bool>
{
    public const string NotLoggedInError = "NotLoggedIn";

    /// <summary>A save file of the folder could not be read, so nothing was sent.</summary>
    public const string SaveDamagedError = "SaveDamaged";

    /// <summary>The newest save time uploaded by this process; repeated uploads of unchanged saves are free.</summary>
    internal static RecordTime _latest;

    // The account _latest belongs to: another account's saves are never compared with it.
    private static readonly CryptoText _latestAccount = new();

    public DataUploadTask(bool force, int retry)
    {
        if (!AccountManager.exist)
        {
            error = NotLoggedInError;
            return;
        }
        RecordTime time;
        byte[]? pack;
        try
        {
            time = DataPersisterManager.GetSaveTime();
            pack = DataPersisterManager.Pack();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing is sent, and the cloud copy keeps the last good folder. The task reports the
            // failure: its callers poll it and never expect the constructor to throw.
            Log.Warning("存檔上傳取消：" + e.Message);
            error = e is IOException ? SaveDamagedError : e.Message;
            return;
        }
        if (_latestAccount.value != AccountManager.id) _latest = default;
        if (pack == null || (!force && time <= _latest))
        {
            result = true;
            return;
        }
        StartRoutine(Upload(time, pack, retry));
    }

    private IEnumerator Upload(RecordTime time, byte[] pack, int retry)
    {
        var id = new CryptoText(AccountManager.id);
        for (var attempt = 1; ; attempt++)
        {
            var task = Step(client.UploadFile(id.value!, time, pack));
            while (!task.finish) yield return null;
            if (task.error == null)
            {
                if (time > _latest || _latestAccount.value != id.value)
                {
                    _latest = time;
                    _latestAccount.value = id.value;
                }
                result = true;
                yield break;
            }
            if (client.IsKickoutError(task.error) || attempt >= retry)
            {
                error = task.error;
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }
}
