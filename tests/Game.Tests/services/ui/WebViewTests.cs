/*
 * Checks how WebView turns addresses and page messages into calls to the browser, and how
 * Extensions measures a rect on the screen. The url opener is replaced by a recorder, so the tests
 * compare the address that would have been opened. The screen is fixed at 800 x 600, on which the
 * expected rectangle and margins depend. Dispose restores the static opener, data path, screen
 * size and page callback.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.UI;

[Collection("engine")]
public sealed class WebViewTests : IDisposable
{
    private readonly Action<string> _previousOpener = Engine.Application.urlOpener;
    private readonly string _previousData = Engine.Application.persistentDataPath;
    private readonly List<string> _opened = new();

    public WebViewTests()
    {
        Log.sink = null;
        // The instance is not kept; Area reaches it through Host.current.
        new Host();
        Engine.Application.urlOpener = _opened.Add;
        // The folder is never read. Its space shows that the data path is escaped as well as the
        // file name.
        Engine.Application.persistentDataPath = "/data/app files";
        (Screen.width, Screen.height) = (800, 600);
    }

    public void Dispose()
    {
        Engine.Application.urlOpener = _previousOpener;
        Engine.Application.persistentDataPath = _previousData;
        (Screen.width, Screen.height) = (1280, 720);
        WebView.RestoreDefaultPageCallback();
    }

    /// <summary>
    /// An address with a web scheme is opened as it is apart from the escaping, while a relative
    /// name is placed under the data path and gets a file scheme.
    /// </summary>
    [Theory]
    [InlineData("https://muro.test/news page?a=1", "https://muro.test/news%20page?a=1")]
    [InlineData("help/sample page.html", "file:///data/app%20files/help/sample%20page.html")]
    public void Loads_open_web_addresses_and_data_files_in_the_browser(string url, string opened)
    {
        WebView.LoadUrl(url);
        Assert.Equal(new[] { opened }, _opened);
    }

    /// <summary>
    /// The part after url= is opened only if it is a full http or https address. The row
    /// https:relative has the scheme but no host and opens nothing, and neither does a message
    /// without the prefix.
    /// </summary>
    [Theory]
    [InlineData("url=https://muro.test/store", "https://muro.test/store")]
    [InlineData("url=http://muro.test/a b", "http://muro.test/a%20b")]
    [InlineData("url=file:///etc/passwd", null)]
    [InlineData("url=javascript:alert(1)", null)]
    [InlineData("url=mailto:x@muro.test", null)]
    [InlineData("url=https:relative", null)]
    [InlineData("close", null)]
    public void Page_messages_open_only_http_and_https_addresses(string message, string? opened)
    {
        WebView.pageCallback(message);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, _opened);
    }

    /// <summary>
    /// Puts a 400 x 300 rect in the centre of a new canvas. The step lets a frame pass before the
    /// rect is measured.
    /// </summary>
    private static RectTransform Area(RenderMode mode)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().renderMode = mode;
        var area = new SceneObject("Area").AddComponent<RectTransform>();
        area.SetParent(canvas.transform, false);
        area.sizeDelta = new Vector2(400, 300);
        Host.current!.Step(0.1f);
        return area;
    }

    [Fact]
    public void A_centred_rect_gives_its_screen_rectangle_and_margins()
    {
        var area = Area(RenderMode.ScreenSpaceOverlay);
        // The centred area spans 200 to 600 across and 150 to 450 upwards; the result has its
        // right edge 5 further in and its top and bottom 5 higher.
        Assert.Equal(new ScreenRect(left: 200, right: 595, top: 455, bottom: 155), Extensions.ToScreenSpace(area));
        WebView.LoadUrlOnUI("https://muro.test/", area);
        // The margins are kept as left, right, top, bottom, like the screen rectangle.
        var (left, right, top, bottom) = WebView.m_margin;
        // The right and top margins are what the rectangle leaves of the screen, 800 - 595 = 205
        // and 600 - 455 = 145. Left and bottom are taken over unchanged.
        Assert.Equal((200, 205, 145, 155), (left, right, top, bottom));
        Assert.Equal(new[] { "https://muro.test/" }, _opened);
    }

    [Fact]
    public void A_rect_in_the_world_has_no_screen_rectangle()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Extensions.ToScreenSpace(Area(RenderMode.WorldSpace)));
        Assert.Equal("Only apply for render mode [Screen Space - Overlay] and [Screen Space - Camera].", e.Message);
    }

    [Fact]
    public void The_position_from_the_root_leaves_out_the_topmost_transform()
    {
        var root = new SceneObject("Canvas");
        root.transform.localPosition = new Vector3(400, 300, 0);
        var panel = new SceneObject("Panel");
        panel.transform.SetParent(root.transform, false);
        panel.transform.localPosition = new Vector3(10, 20, 0);
        var area = new SceneObject("Area");
        area.transform.SetParent(panel.transform, false);
        area.transform.localPosition = new Vector3(1, 2, 0);
        // Sums the area and the panel, 1 + 10 and 2 + 20, and leaves out the 400 and 300 of the
        // canvas.
        Assert.Equal(new Vector3(11, 22, 0), Extensions.GetLocalPositionFromRoot(area.transform));
    }
}
