/*
 * Checks the header that opens an error report and the mail form a logged error brings up. The
 * constructor resets the static ErrorReporter and then initializes it and the provider, in that
 * order, so an error logged by a test runs the whole way from the log to a form in the scene.
 * Account "PLAYER1", form template and log lines come from DeveloperFixture, and the forms are
 * found through its Forms property.
 */
using System.Text.RegularExpressions;
using Engine;
using WidgetUi = Game.Tests.Framework.Widgets.Ui;
using Muro;
using Xunit;

namespace Game.Tests.Services.Developer;

[Collection("engine")]
public sealed class GameErrorReportProviderTests : DeveloperFixture, IDisposable
{
    public GameErrorReportProviderTests()
    {
        ErrorReporter.Reset();
        ErrorReporter.Initialize();
        GameErrorReportProvider.Initialize();
    }

    void IDisposable.Dispose()
    {
        // The reporter is reset first, while the fixture's template and log sink are still in
        // place.
        ErrorReporter.Reset();
        Dispose();
    }

    [Fact]
    public void The_header_has_seven_lines_and_a_one_way_player_value()
    {
        Scenes.Register("Stage_01", _ => { });
        Scenes.LoadSceneNow("Stage_01");
        var header = new GameErrorReportProvider().GetErrorReport(out var order);

        // The lowest possible order puts the header ahead of other report parts; the form's body
        // below starts with "System: " for that reason.
        Assert.Equal(int.MinValue, order);
        var lines = header.Split('\n');
        // Cuts at the first colon, since the time value has colons of its own.
        Assert.Equal(new[] { "System", "Device", "Version", "Player", "Time", "Scene", "Select" }, lines.Select(l => l[..l.IndexOf(':')]));
        Assert.Equal("System: " + Engine.Application.operatingSystem, lines[0]);
        Assert.Equal("Player: " + GameErrorReportProvider.PlayerHash("PLAYER1"), lines[3]);
        Assert.Matches(new Regex(@"^Time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ$"), lines[4]);
        Assert.Equal(("Scene: Stage_01", "Select: "), (lines[5], lines[6]));
        Assert.DoesNotContain("PLAYER1", header);
    }

    [Fact]
    public void The_select_line_names_the_path_of_the_last_pressed_control_while_it_exists()
    {
        var canvas = WidgetUi.NewScreen();
        var rt = UiTree.Rect("OK", UiTree.Rect("Panel", canvas.transform, new Vector2(400, 300)), new Vector2(100, 100));
        rt.sceneObject.AddComponent<Image>();
        rt.sceneObject.AddComponent<Button>();
        // Pressing is enough to be remembered; the pointer is not released.
        Host.current!.PointerDown(WidgetUi.At(0, 0));
        Host.current.Step(0.1f);
        Assert.EndsWith("\nSelect: Canvas/Panel/OK", new GameErrorReportProvider().GetErrorReport(out _));

        EngineObject.DestroyImmediate(rt.sceneObject);
        // The path is dropped with the control, so a report does not name something that is gone.
        Assert.EndsWith("\nSelect: ", new GameErrorReportProvider().GetErrorReport(out _));
    }

    [Fact]
    public void The_player_hash_is_fixed_per_id_and_empty_without_an_account()
    {
        Assert.Equal(GameErrorReportProvider.PlayerHash("PLAYER1"), GameErrorReportProvider.PlayerHash("PLAYER1"));
        Assert.NotEqual(GameErrorReportProvider.PlayerHash("PLAYER1"), GameErrorReportProvider.PlayerHash("PLAYER2"));
        Assert.Equal(44, GameErrorReportProvider.PlayerHash("PLAYER1").Length);
        // No account gives an empty value, not the hash of an empty text.
        Assert.Equal("", GameErrorReportProvider.PlayerHash(""));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_new_error_opens_a_report_form_only_in_developer_mode(bool developer, int forms)
    {
        NewDebugger(developer);
        Log.Error("存檔失敗：PLAYER1");
        // The same error again: one form is expected in developer mode, so a repeat opens no
        // second one.
        Log.Error("存檔失敗：PLAYER1");

        Assert.Equal(forms, Forms.Length);
        if (forms == 0) return;
        var body = Forms[0].content!;
        Assert.StartsWith("System: ", body);
        // A blank line parts the header from the message, and the account id in the message is
        // masked like in the overlay.
        Assert.Contains("\n\n存檔失敗：PL***R1\n", body);
        Assert.DoesNotContain("PLAYER1", body);
        Assert.Equal("當機報告", Forms[0].title);
    }

    [Fact]
    public void Without_the_form_template_an_error_logs_the_not_found_error_and_the_game_goes_on()
    {
        NewDebugger(enabled: true);
        // The fixture's Dispose puts the previous loader back.
        MailSender.loadTemplate = () => ResourceLoader.Load<SceneObject>("UI/NoSuchForm");
        Log.Error("存檔失敗");
        // A different text from the first error, because a repeat would not be reported.
        Log.Error("讀檔失敗");

        Assert.Empty(Forms);
        // Exactly two of each: the errors logged while reporting must not be reported in turn, or
        // the failing template would set off an endless chain.
        Assert.Equal(2, logLines.Count(l => l.StartsWith("未找到資材 UI/NoSuchForm", StringComparison.Ordinal)));
        Assert.Equal(2, logLines.Count(l => l.Contains("未找到郵件表單範本", StringComparison.Ordinal)));
    }
}
