using Engine;
using Game.Tests.Saves;
using Muro;

namespace Game.Tests.Services.Developer;

/// <summary>
/// A fresh run with the account "PLAYER1", a mail-form template of the test's own and the log
/// lines written meanwhile. Forms made from the template are found in the scene.
/// </summary>
public abstract class DeveloperFixture : SaveFolderTest
{
    private readonly Func<SceneObject?> _previousTemplate = MailSender.loadTemplate;

    protected DeveloperFixture()
    {
        Log.sink = (text, type) => { lock (logLines) logLines.Add(text); };
        host = new Host();
        Log.filterLogType = LogType.Log;
        GameDebugger.tests.Clear();
        var template = SceneObject.CreateTemplate(MailSender.TemplateName);
        var form = template.AddComponent<MailSender>();
        (form.mail, form.title, form.content) = ("qa@muro.test", "當機報告", "");
        MailSender.loadTemplate = () => template;
    }

    protected Host host { get; }

    protected List<string> logLines { get; } = new();

    protected static MailSender[] Forms => EngineObject.FindObjectsOfType<MailSender>(false);

    protected static GameDebugger NewDebugger(bool enabled)
    {
        var debugger = new SceneObject("GameDebugger").AddComponent<GameDebugger>();
        debugger.enabled = enabled;
        return debugger;
    }

    public new void Dispose()
    {
        MailSender.loadTemplate = _previousTemplate;
        Log.sink = null;
        Log.filterLogType = LogType.Log;
        base.Dispose();
    }
}
