/*
 * Exercises MailSender, which turns form fields into a mailto address, and UrlOpenButton, which
 * opens a stored address. Both open through the static Application.urlOpener, which the
 * constructor replaces with a list, so nothing leaves the test. Some tests also change the static
 * platform name, and Dispose puts both values back.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Widgets;

[Collection("engine")]
public sealed class MailSenderTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the opener that was there
    /// before the replacement.
    /// </summary>
    private readonly Action<string> _previousOpener = Engine.Application.urlOpener;
    private readonly string _previousPlatform = Engine.Application.platform;
    private readonly List<string> _opened = new();

    public MailSenderTests()
    {
        Log.sink = null;
        new Host();
        Engine.Application.urlOpener = _opened.Add;
    }

    public void Dispose()
    {
        Engine.Application.urlOpener = _previousOpener;
        Engine.Application.platform = _previousPlatform;
    }

    private static MailSender Form(string? mail = "qa@muro.test", string? title = "舊標題", string? content = "舊內容")
    {
        var form = new SceneObject("ErrorReporter").AddComponent<MailSender>();
        (form.mail, form.title, form.content) = (mail, title, content);
        return form;
    }

    [Theory]
    [InlineData("Android", "a@x.tw;b@x.tw;c@x.tw")]
    [InlineData("iOS", "a@x.tw,b@x.tw,c@x.tw")]
    [InlineData("OSXPlayer", "a@x.tw,b@x.tw,c@x.tw")]
    [InlineData("Linux", "a@x.tw;b@x.tw;c@x.tw")]
    public void Recipients_are_split_trimmed_and_joined_for_the_platform(string platform, string joined)
    {
        Engine.Application.platform = platform;
        var form = Form();
        // The input mixes separators, spaces and empty pieces, and the last address comes from a
        // second entry. Platform names only decide the joining character: a comma for iOS and
        // OSXPlayer, a semicolon for the other two.
        form.Setup(null, null, new[] { "a@x.tw; b@x.tw,,", " c@x.tw " });
        Assert.Equal(joined, form.mail);
    }

    [Fact]
    public void Setup_cuts_the_body_and_keeps_what_is_not_given()
    {
        var form = Form();
        var body = new string('字', 20000);
        form.Setup(body, null, Array.Empty<string>());
        // The body is cut to its first MAX_CHARS characters, while a null title and an empty
        // recipient list leave the old values alone.
        Assert.Equal((body[..MailSender.MAX_CHARS], "舊標題", "qa@muro.test"), (form.content, form.title, form.mail));
    }

    [Fact]
    public void The_draft_escapes_subject_and_body_with_spaces_as_percent_20()
    {
        Engine.Application.platform = "Android";
        var form = Form("qa@muro.test; dev@muro.test");
        form.Setup("1 + 1 = 2&more", "Sorvenhallow Logs", Array.Empty<string>());
        // This is added after Setup and still appears in the link as "%20x", so Send reads the
        // field when it is called. The space after the semicolon in the recipients is gone by
        // then.
        form.content += " x";
        form.Send();
        Assert.Equal("mailto:qa@muro.test;dev@muro.test?subject=Sorvenhallow%20Logs&body=1%20%2B%201%20%3D%202%26more%20x", Assert.Single(_opened));
    }

    [Fact]
    public void A_form_without_its_body_field_does_nothing()
    {
        // A null content stands for the missing body field. Setup then leaves even the mail and
        // title that it was given unused, and Send opens nothing.
        var form = Form(content: null);
        form.Setup("body", "title", new[] { "x@y.tw" });
        form.Send();
        Assert.Equal(("qa@muro.test", "舊標題"), (form.mail, form.title));
        Assert.Empty(_opened);
    }

    [Theory]
    [InlineData("https://muro.test/update", true)]
    [InlineData("", false)]
    public void A_click_on_the_url_button_opens_its_address_when_set(string url, bool opened)
    {
        var button = new SceneObject("Update").AddComponent<UrlOpenButton>();
        button.url = url;
        ExecuteEvents.Execute(button.sceneObject, new PointerEventData(null), ExecuteEvents.pointerClickHandler);
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), _opened);
    }
}
