using System.Text;
using System.Text.Json;
using Engine;
using Muro.Social;

namespace Muro;

/// <summary>
/// The offline account client: every account is a folder under the data folder, so login,
/// binding and the cloud copy work with no server. Each operation changes the folders when it is
/// called and answers after a short simulated delay. Account ids and social identities become
/// file names only in checked or escaped form, so nothing is written outside the root folder.
/// </summary>
public class DummyClient : AccountClient
{
    private const string _DATA_FILE = "Data.zip";
    private const string _SOCIAL_FORMAT = "Social_{0}_{1}.txt";
    private const string _SOCIAL_PATTERN = "Social_*.txt";

    public const string RegisteredError = "已註冊";
    public const string WriteError = "寫入失敗";

    private static readonly JsonSerializerOptions _json = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>模擬延遲的倍率，0 會立即完成</summary>
    public float delayRate = 1f;

    /// <summary>存檔子資料夾名</summary>
    public string folderName = "DummyClient";

    /// <summary>The root folder of the accounts, under the data folder.</summary>
    public string folderPath
    {
        get
        {
            if (string.IsNullOrEmpty(folderName) || folderName is "." or ".." || folderName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
                || folderName.IndexOfAny(['/', '\\', ':']) >= 0)
                throw new InvalidOperationException("離線帳號資料夾名稱不合法：" + folderName);
            return Path.Combine(Application.persistentDataPath, folderName);
        }
    }

    /// <summary>True when the folder exists; an id not of the account form is never registered.</summary>
    public override IAsyncTask<bool> CheckRegistered(string id)
    {
        RequireNotEmpty(id);
        return GetAsync(() => IsValidId(id) && CheckFolderExist(id), 0.3f);
    }

    public override IAsyncTask Register(string id)
    {
        RequireId(id);
        return GetErrorer(GetAsync(() => RegisterNow(id), 0.6f));
    }

    /// <summary>Registers, then binds; when the binding fails, the folder this call made is removed again.</summary>
    public override IAsyncTask RegisterBySocial(string id, SocialData data)
    {
        RequireId(id);
        SocialData.CheckValid(data, true);
        var created = !CheckFolderExist(id);
        var error = RegisterNow(id);
        var delay = Delay(0.6f);
        if (error == null)
        {
            error = BindNow(id, data);
            delay += Delay(0.7f);
            if (error != null && created) DeleteFolder(id);
        }
        return GetErrorer(new DelayAsyncTask<string?>(() => error, delay));
    }

    /// <summary>The first account (in id order) whose folder holds the binding of <paramref name="data"/>; empty when none.</summary>
    public override IAsyncTask<string> SearchBySocial(SocialData data)
    {
        SocialData.CheckValid(data, true);
        return GetAsync(() => FindOwner(data) ?? "", 0.4f);
    }

    /// <summary>Succeeds for a registered id; the later steps of a connect need the account's folder.</summary>
    public override IAsyncTask Login(string id)
    {
        RequireId(id);
        return GetErrorer(GetAsync(() => CheckFolderExist(id) ? null : UnregisteredError, 0.2f));
    }

    public override IAsyncTask CheckLogin(string id)
    {
        RequireId(id);
        return GetErrorer(GetAsync(() => (string?)null, 0.1f));
    }

    public override IAsyncTask BindSocial(string id, SocialData data)
    {
        RequireId(id);
        SocialData.CheckValid(data, true);
        return GetErrorer(GetAsync(() => BindNow(id, data), 0.7f));
    }

    /// <summary>The first binding file of the folder (by name); the folder must exist.</summary>
    public override IAsyncTask<SocialData?> FetchSocial(string id)
    {
        RequireId(id);
        return GetAsync(() =>
        {
            var path = GetSocialPath(id, null);
            if (path == null) return null;
            var data = JsonSerializer.Deserialize<SocialData>(File.ReadAllText(path, Encoding.UTF8), _json);
            SocialData.CheckValid(data, true);
            return data;
        }, 0.3f);
    }

    /// <summary>Stores nothing: the device matters only to a server.</summary>
    public override IAsyncTask SetDevice(string id, string device)
    {
        RequireId(id);
        return GetErrorer(GetAsync(() => (string?)null, 0.2f));
    }

    /// <summary>Writes the pack as "Data.zip" (replacing it whole) dated with the save time.</summary>
    public override IAsyncTask UploadFile(string id, RecordTime time, byte[] bytes)
    {
        RequireId(id);
        ArgumentNullException.ThrowIfNull(bytes);
        return GetErrorer(GetAsync(() =>
        {
            if (!CheckFolderExist(id)) return UnregisteredError;
            var path = GetDataPath(id);
            var part = path + ".part";
            File.WriteAllBytes(part, bytes);
            File.SetLastWriteTimeUtc(part, time);
            File.Move(part, path, overwrite: true);
            return File.Exists(path) ? null : WriteError;
        }, 0.7f));
    }

    public override IAsyncTask<RecordTime> GetFileTime(string id)
    {
        RequireId(id);
        return GetAsync(() =>
        {
            var path = GetDataPath(id);
            return File.Exists(path) ? new RecordTime(File.GetLastWriteTimeUtc(path)) : default;
        }, 0.2f);
    }

    public override IAsyncTask<byte[]?> DownloadFile(string id)
    {
        RequireId(id);
        return GetAsync(() =>
        {
            var path = GetDataPath(id);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }, 0.4f);
    }

    internal string GetFolder(string id) => Path.Combine(folderPath, id);

    internal bool CheckFolderExist(string id) => Directory.Exists(GetFolder(id));

    /// <summary>The registered ids: the account folders of the root, in ordinal order.</summary>
    internal string[] GetAll()
    {
        var root = folderPath;
        if (!Directory.Exists(root)) return [];
        return Directory.GetDirectories(root).Select(Path.GetFileName).Where(IsValidId).Order(StringComparer.Ordinal).ToArray()!;
    }

    /// <summary>The binding file of <paramref name="data"/>, or with none the folder's first binding file (null when it has none).</summary>
    internal string? GetSocialPath(string id, SocialData? data)
    {
        var folder = GetFolder(id);
        if (data != null) return Path.Combine(folder, GetSocialName(data));
        return Directory.GetFiles(folder, _SOCIAL_PATTERN).Order(StringComparer.Ordinal).FirstOrDefault();
    }

    internal string GetDataPath(string id) => Path.Combine(GetFolder(id), _DATA_FILE);

    /// <summary>
    /// "Social_{platform}_{token}.txt" with both parts escaped: letters, digits and "-" stay, every
    /// other character is written as "%" and the hex of its UTF-8 bytes, so no identity names a
    /// path elsewhere and no two identities share a file.
    /// </summary>
    internal static string GetSocialName(SocialData data)
    {
        var name = string.Format(_SOCIAL_FORMAT, Escape(data.platform), Escape(data.token));
        if (name.Length > 255) throw new ArgumentException("社群資料過長，無法存成檔案。", nameof(data));
        return name;
    }

    private static string Escape(string text)
    {
        var escaped = new StringBuilder(text.Length);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || rune.Value == '-')) escaped.Append((char)rune.Value);
            else
            {
                var count = rune.EncodeToUtf8(bytes);
                foreach (var b in bytes[..count]) escaped.Append('%').Append(b.ToString("X2"));
            }
        }
        return escaped.ToString();
    }

    /// <summary>Computes the outcome now and answers it after the base delay times a random factor times <see cref="delayRate"/>.</summary>
    internal IAsyncTask<T> GetAsync<T>(Func<T> resulter, float delay)
    {
        var outcome = resulter();
        return new DelayAsyncTask<T>(() => outcome, Delay(delay));
    }

    /// <summary>A text-valued answer as a task whose error is that text.</summary>
    internal static IAsyncTask GetErrorer(IAsyncTask<string?> task) =>
        new AdaptAsyncTask<object?>(task) { errorer = () => task.finish ? task.result : null };

    // Immediate answers draw nothing, so they leave the game's random sequence as it was.
    private float Delay(float baseDelay) => delayRate == 0f ? 0f : baseDelay * Engine.Random.Range(0.7f, 1.2f) * delayRate;

    private string? RegisterNow(string id)
    {
        if (CheckFolderExist(id)) return RegisteredError;
        Directory.CreateDirectory(GetFolder(id));
        return CheckFolderExist(id) ? null : WriteError;
    }

    private string? BindNow(string id, SocialData data)
    {
        if (!CheckFolderExist(id)) return UnregisteredError;
        var owner = FindOwner(data);
        if (owner == id) return null;
        // The owner's id is its credential: the message shows it masked.
        if (owner != null) return "已被 " + AccountManager.Mask(owner) + " 綁走";
        var path = GetSocialPath(id, data)!;
        var part = path + ".part";
        File.WriteAllText(part, JsonSerializer.Serialize(data, _json), new UTF8Encoding(false));
        File.Move(part, path, overwrite: true);
        return File.Exists(path) ? null : WriteError;
    }

    private string? FindOwner(SocialData data)
    {
        var name = GetSocialName(data);
        return GetAll().FirstOrDefault(id => File.Exists(Path.Combine(GetFolder(id), name)));
    }

    private void DeleteFolder(string id)
    {
        var folder = GetFolder(id);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static void RequireNotEmpty(string id)
    {
        if (string.IsNullOrEmpty(id)) throw new ArgumentNullException(nameof(id), "帳號 ID 不能是空值！");
    }

    /// <summary>The id names a folder: only ids of the account form are taken.</summary>
    private static void RequireId(string id)
    {
        RequireNotEmpty(id);
        if (!IsValidId(id)) throw new ArgumentException("帳號 ID 格式不符：必須是 6 到 9 個數字或大寫字母。", nameof(id));
    }
}
