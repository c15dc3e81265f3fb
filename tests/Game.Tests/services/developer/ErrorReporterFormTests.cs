/*
 * Takes the shipped mail form through both of its uses, the overlay's log mail and the crash
 * report, then presses "Send" with the pointer and checks the resulting mailto draft. The URL
 * opener is replaced by a list, so drafts are collected instead of opened. Opener and platform are
 * static; their old values are taken before the constructor changes them and put back in Dispose.
 */
using Engine;
using Muro;
using Xunit;
using WidgetUi = Game.Tests.Framework.Widgets.Ui;

namespace Game.Tests.Services.Developer;

/// <summary>The shipped "ErrorReporter" mail form, made by the overlay and by the crash report.</summary>
[Collection("engine")]
public sealed class ErrorReporterFormTests : IDisposable
{
    private readonly Action<string> _previousOpener = Engine.Application.urlOpener;
    private readonly string _previousPlatform = Engine.Application.platform;
    private readonly List<string> _opened = new();
    private readonly Host _host;

    public ErrorReporterFormTests()
    {
        _host = ShippedContent.NewHost();
        // The button is hit by position, so the layout needs a fixed screen size.
        Screen.width = 1280;
        Screen.height = 720;
        Log.filterLogType = LogType.Log;
        ErrorReporter.Reset();
        Engine.Application.platform = "Linux";
        Engine.Application.urlOpener = _opened.Add;
        UiTree.EventSystem();
    }

    public void Dispose()
    {
        ErrorReporter.Reset();
        SceneRoots.DestroyAll();
        Engine.Application.urlOpener = _previousOpener;
        Engine.Application.platform = _previousPlatform;
    }

    [Fact]
    public void The_template_loads_by_name_with_no_built_in_recipient()
    {
        var form = ResourceLoader.Load<SceneObject>(MailSender.TemplateName)!.GetComponent<MailSender>()!;
        Assert.Equal(("", "Sorvenhallow Crash Report", ""), (form.mail, form.title, form.content));
    }

    [Theory]
    [InlineData("logs", "Sorvenhallow%20Logs", "%5BW%5D%20disk%20almost%20full")]
    [InlineData("crash", "Sorvenhallow%20Crash%20Report", "System%3A%20")]
    public void Send_on_the_form_opens_the_filled_draft_and_hides_the_form(string source, string subject, string bodyStart)
    {
        // Both cases need it: the debugger sends the log mail itself, and an error opens a form
        // only while developer mode, its enabled flag, is on.
        var debugger = new SceneObject("GameDebugger").AddComponent<GameDebugger>();
        _host.Step(0.1f);
        if (source == "logs")
        {
            Log.Warning("disk almost full");
            debugger.Show(true);
            debugger.RefreshLogTexts();
            debugger.SendLogs();
        }
        else
        {
            // Both must be set up before the error is logged, or no form with the system header
            // would open.
            ErrorReporter.Initialize();
            GameErrorReportProvider.Initialize();
            Log.Error("save failed");
        }
        var form = Assert.Single(EngineObject.FindObjectsOfType<MailSender>(false));
        _host.Step(0.1f);

        Click(WidgetUi.At(65, -84));   // the "Send" button at the bottom right of the card
        var draft = Assert.Single(_opened);
        // Nothing stands between "mailto:" and "?" because the template has no recipient. Subject
        // and body are percent-escaped: "[W] disk" becomes "%5BW%5D%20disk".
        Assert.StartsWith($"mailto:?subject={subject}&body={bodyStart}", draft);
        Assert.False(form.sceneObject.activeSelf);
    }

    private void Click(Vector2 at)
    {
        // Press and release fall in separate frames at the same point, which the button takes as a
        // click.
        _host.PointerDown(at);
        _host.Step(0.1f);
        _host.PointerUp(at);
        _host.Step(0.1f);
    }
}
