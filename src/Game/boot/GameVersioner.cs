using Engine;

namespace Muro;

/// <summary>
/// Stops an app older than a published minimum version: per platform, an address answers the
/// minimum version as plain text; an older app shows an update message that comes back each time
/// it is closed, and opens the platform's update page. A platform without an address passes.
/// </summary>
public class GameVersioner : Behaviour
{
    /// <summary>The addresses of one platform; <see cref="AppPlatform.None"/> stands for any platform.</summary>
    [Serializable]
    public class Checker
    {
        public AppPlatform platform = AppPlatform.None;
        public string versionUrl = "";
        public string updateUrl = "";
    }

    /// <summary>The start text of the update message.</summary>
    public const string UpdateText = "AppVersionUpdated";

    /// <summary>The longest reply taken as a version text.</summary>
    public const int VersionReplyLimit = 1024;

    public List<Checker> checkers = new()
    {
        new() { platform = AppPlatform.None },
        new() { platform = AppPlatform.Android },
        new() { platform = AppPlatform.iOS },
    };

    /// <summary>Seconds of real time the version request may take; the boot goes on after it.</summary>
    public float timeout = 10f;

    /// <summary>
    /// The first record of the running platform whose address <paramref name="url"/> gives is not
    /// empty, else the first such record for any platform, else null.
    /// </summary>
    public Checker? Choose(Func<Checker, string> url)
    {
        var usable = checkers.Where(c => c != null && !string.IsNullOrEmpty(url(c))).ToList();
        return usable.FirstOrDefault(c => c.platform.ToString() == AppUtility.platform)
            ?? usable.FirstOrDefault(c => c.platform == AppPlatform.None);
    }

    /// <summary>
    /// A task whose result is true when the app may run: at once without an address for this
    /// platform, otherwise once the published minimum has been fetched and compared. A failed
    /// request or a reply that is no version ends the task with an error.
    /// </summary>
    public IAsyncTask<bool> CheckAppVersion()
    {
        var checker = Choose(c => c.versionUrl);
        if (checker == null) return new AdaptAsyncTask<bool>(null, () => true);
        return new WwwAsyncTask<bool>(checker.versionUrl, null, null, timeout, r => RequireVersion(r.text.Trim()), null, VersionReplyLimit);
    }

    /// <summary>True when the app's version is at least <paramref name="min"/>; otherwise the update message opens.</summary>
    /// <exception cref="ArgumentException"><paramref name="min"/> is no version (two to four whole numbers).</exception>
    public bool RequireVersion(string? min)
    {
        if (string.IsNullOrEmpty(min)) return true;
        if (Compare(Application.version, min) >= 0) return true;
        Log.Warning(string.Format("當前版本 {0} 未達最低版本 {1}！", Application.version, min));
        OpenUpdateMessage();
        return false;
    }

    /// <summary>
    /// Compares two versions of two to four dot-separated whole numbers from the left; a missing
    /// part ranks below any present one (1.2 is below 1.2.0).
    /// </summary>
    /// <exception cref="ArgumentException">A text is no such version.</exception>
    public static int Compare(string a, string b) => ParseVersion(a).CompareTo(ParseVersion(b));

    private static Version ParseVersion(string text)
    {
        var parts = (text ?? "").Split('.');
        if (parts.Length is < 2 or > 4 || !parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit)) || !Version.TryParse(text, out var version))
            throw new ArgumentException($"版本格式不正確：{text}", nameof(text));
        return version;
    }

    /// <summary>The update message; closing it opens it again and then the update page.</summary>
    public void OpenUpdateMessage()
    {
        OverlapMessage.ShowMessage(() =>
        {
            if (!this) return;
            OpenUpdateMessage();
            GotoUpdatePage();
        }, [() => Language.GetStartText(UpdateText)]);
    }

    /// <summary>Opens the running platform's update page; nothing without an address.</summary>
    public void GotoUpdatePage()
    {
        if (Choose(c => c.updateUrl) is { } checker) Application.OpenURL(checker.updateUrl);
    }
}
