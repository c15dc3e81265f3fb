using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Muro;

/// <summary>
/// The game's section of every error report: the header naming device, build, player, time,
/// scene and selected control; and the report handler, which opens a crash-report mail form
/// while developer mode is on (players never see one).
/// </summary>
public sealed record GameErrorReportProvider : IErrorReportProvider
{
    /// <summary>Registers the provider and the handler once.</summary>
    [RunAtStartup]
    public static void Initialize()
    {
        if (!ErrorReporter.reportProviders.OfType<GameErrorReportProvider>().Any())
            ErrorReporter.reportProviders.Add(new GameErrorReportProvider());
        ErrorReporter.reportHandler = SendReport;
    }

    public string GetErrorReport(out int order)
    {
        order = int.MinValue;
        var select = SelectedPath();
        return string.Join("\n",
            "System: " + Application.operatingSystem,
            "Device: " + Application.deviceModel,
            "Version: " + Application.version,
            "Player: " + PlayerHash(AccountManager.id),
            "Time: " + DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture),
            "Scene: " + SceneSwitcher.current,
            "Select: " + select);
    }

    public static void SendReport(string log, string report)
    {
        if (!GameDebugger.enable) return;
        MailSender.Create().Setup(report + "\n\n" + AccountManager.Redact(log), null, Array.Empty<string>());
    }

    /// <summary>
    /// A one-way stand-in for the account id (Base64 SHA-256 of its UTF-16LE text): the id is the
    /// player's credential, while testers still match a report to an account they know.
    /// </summary>
    public static string PlayerHash(string accountId) =>
        accountId.Length == 0 ? "" : Convert.ToBase64String(SHA256.HashData(Encoding.Unicode.GetBytes(accountId)));

    /// <summary>The path of the UI object last pressed; empty without an event system, or once that object is gone.</summary>
    private static string SelectedPath()
    {
        var selected = EventSystem.current?.GetSelected();
        return selected != null ? selected.GetPath() : "";
    }
}
