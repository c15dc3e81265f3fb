using System.Net;
using Engine;

namespace Muro;

/// <summary>
/// A mail form: recipients, subject and body that code fills; sending opens a draft in the mail
/// program. A field left unset (null) makes the form unusable: it then ignores every call.
/// </summary>
public class MailSender : Behaviour
{
    public const int MAX_CHARS = 15000;

    /// <summary>The template of the form that reports and log mails are made from.</summary>
    public const string TemplateName = "ErrorReporter";

    public string? mail;
    public string? title;
    public string? content;

    // The one place forms come from; tests hand in a template of their own.
    internal static Func<SceneObject?> loadTemplate = () => ResourceLoader.Load<SceneObject>(TemplateName);

    /// <summary>A new form from the template; fails when the template or its form is missing.</summary>
    public static MailSender Create()
    {
        var template = loadTemplate() ?? throw new InvalidOperationException("未找到郵件表單範本：" + TemplateName);
        return EngineObject.Instantiate(template).GetComponent<MailSender>()
            ?? throw new InvalidOperationException("郵件表單範本缺少 MailSender：" + TemplateName);
    }

    /// <summary>Fills the form; an absent title or content and an empty recipient list keep what the form shows.</summary>
    public void Setup(string? content, string? title, string[]? mails)
    {
        if (!CheckValid()) return;
        if (mails is { Length: > 0 }) mail = JoinMails(mails);
        if (!string.IsNullOrEmpty(title)) this.title = title;
        if (!string.IsNullOrEmpty(content)) this.content = content.Length > MAX_CHARS ? content[..MAX_CHARS] : content;
    }

    /// <summary>Opens the draft "mailto:{to}?subject={subject}&amp;body={body}".</summary>
    public void Send()
    {
        if (!CheckValid()) return;
        Application.OpenURL(string.Format("mailto:{0}?subject={1}&body={2}", JoinMails(new[] { mail! }), EscapeContent(title!), EscapeContent(content!)));
    }

    private bool CheckValid() => mail != null && title != null && content != null;

    /// <summary>Every address of the entries (split at ";" and ","), trimmed, joined the way the platform's mail program reads them.</summary>
    public static string JoinMails(IEnumerable<string> mails)
    {
        var separator = Application.platform == "iOS" || Application.platform.StartsWith("OSX", StringComparison.Ordinal) ? "," : ";";
        return string.Join(separator, mails
            .SelectMany(m => m.Split(';', ','))
            .Select(m => m.Trim())
            .Where(m => m.Length > 0));
    }

    /// <summary>Form-encoded UTF-8 with spaces as "%20" (mail programs show a "+" literally).</summary>
    public static string EscapeContent(string text) => WebUtility.UrlEncode(text).Replace("+", "%20");
}
