/*
 * Checks the web view panel from its opening button to its closing fade, and the copying of pages
 * from the streaming folder to the data folder. Every test gets its own temporary folders and a
 * url opener that records addresses instead of starting a browser. Some tests use the small panel
 * made by PanelTemplate, one uses the shipped panel, and the last two look only at the copied
 * files. The application paths and the opener are static, so Dispose puts the earlier values back.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.UI;

[Collection("engine")]
public sealed class WebViewPanelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the saved values are those from
    /// before this test changed them.
    /// </summary>
    private readonly string _previousData = Engine.Application.persistentDataPath;
    private readonly string _previousStreaming = Engine.Application.streamingAssetsPath;
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "sorvenhallow-web-" + Guid.NewGuid().ToString("N"));
    private readonly Host _host;
    private readonly Action<string> _previousOpener = Engine.Application.urlOpener;
    private readonly List<string> _opened = new();

    public WebViewPanelTests()
    {
        Log.sink = null;
        _host = new Host();
        Engine.Application.persistentDataPath = Path.Combine(_temp, "data");
        Engine.Application.streamingAssetsPath = Path.Combine(_temp, "streaming");
        // Only the streaming folder is created here; a test that needs the data folder beforehand
        // makes it itself.
        Directory.CreateDirectory(Engine.Application.streamingAssetsPath);
        Engine.Application.urlOpener = _opened.Add;
        (Screen.width, Screen.height) = (1280, 720);
    }

    public void Dispose()
    {
        Engine.Application.persistentDataPath = _previousData;
        Engine.Application.streamingAssetsPath = _previousStreaming;
        Engine.Application.urlOpener = _previousOpener;
        Directory.Delete(_temp, recursive: true);
    }

    /// <summary>
    /// Builds a panel with two shown buttons and one inactive button, so a test can tell whether
    /// closing touches hidden ones. The offset of -40 lets a test recognise the placement of the
    /// template.
    /// </summary>
    private static SceneObject PanelTemplate()
    {
        var template = SceneObject.CreateTemplate("WebViewPanel");
        template.AddComponent<RectTransform>();
        template.AddComponent<WebViewPanel>();
        template.transform.localPosition = new Vector3(0, -40, 0);
        foreach (var (name, active) in new[] { ("Close", true), ("Back", true), ("Hidden", false) })
        {
            var button = SceneObject.CreateTemplate(name);
            button.AddComponent<RectTransform>();
            button.AddComponent<Button>();
            button.SetActive(active);
            button.transform.SetParent(template.transform, false);
        }
        return template;
    }

    [Fact]
    public void The_button_opens_one_panel_at_a_time_in_the_template_placement()
    {
        var parent = new SceneObject("Canvas");
        parent.transform.localPosition = new Vector3(100, 100, 0);
        var opener = new SceneObject("Open").AddComponent<WebViewBtn>();
        (opener.m_panel, opener.m_panelParent) = (PanelTemplate(), parent.transform);

        // The second call comes while the first panel is open and must not add another.
        opener.ShowPanel();
        opener.ShowPanel();
        var panels = EngineObject.FindObjectsOfType<WebViewPanel>(false);
        Assert.Single(panels);
        // The local position must be that of the template. Keeping the world position under a
        // parent at (100, 100) would give (-100, -140) instead.
        Assert.Equal(new Vector3(0, -40, 0), panels[0].transform.localPosition);

        // After the panel is destroyed and a frame has passed, the button must be able to open a
        // new one.
        panels[0].DestroyObject();
        _host.Step(0.1f);
        opener.ShowPanel();
        Assert.Single(EngineObject.FindObjectsOfType<WebViewPanel>(false));
    }

    [Fact]
    public void Closing_twice_leaves_every_shown_button_unpressable()
    {
        var panel = EngineObject.Instantiate(PanelTemplate()).GetComponent<WebViewPanel>()!;
        panel.ClosePanel();
        panel.ClosePanel();
        var buttons = panel.GetComponentsInChildren<Button>(true).ToDictionary(b => b.name, b => b.interactable);
        // Hidden keeps its interactable state because it was inactive when the panel closed.
        Assert.Equal(new Dictionary<string, bool> { ["Close"] = false, ["Back"] = false, ["Hidden"] = true }, buttons);
    }

    [Fact]
    public void The_shipped_panel_opens_its_page_for_its_view_area_and_fades_away_on_close()
    {
        File.WriteAllText(Path.Combine(Engine.Application.streamingAssetsPath, "sample.html"), "<p>page</p>");
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var opener = canvas.AddComponent<WebViewBtn>();
        (opener.m_panel, opener.m_panelParent) = (Engine.Resources.Load<SceneObject>("UI/WebViewPanel"), canvas.transform);
        opener.ShowPanel();
        _host.Step(0.1f);
        var panel = EngineObject.FindObjectOfType<WebViewPanel>()!;
        var buttons = panel.GetComponentsInChildren<Button>(false).ToDictionary(b => b.name);
        Assert.Equal(new[] { "Back", "Forward", "Open", "Close" }, buttons.Keys);
        // Nothing has been browsed yet, so there is no page to go back or forward to.
        Assert.False(buttons["Back"].interactable || buttons["Forward"].interactable);
        // The page was written to the streaming folder only, so its presence here shows that
        // opening the panel copied it.
        Assert.True(File.Exists(Path.Combine(Engine.Application.persistentDataPath, "sample.html")));

        buttons["Open"].onClick.Invoke();
        Assert.Equal(new[] { "file://" + Engine.Application.persistentDataPath + Path.DirectorySeparatorChar + "sample.html" }, _opened);
        // The 400 x 300 view area in the middle of the 1280 x 720 screen.
        Assert.Equal(new Margins(left: 440, top: 205, right: 445, bottom: 215), WebView.m_margin);

        buttons["Close"].onClick.Invoke();
        // The buttons are disabled at once, while the panel itself goes only after its fade.
        Assert.DoesNotContain(buttons.Values, b => b.interactable);
        _host.Run(0.5f, 0.05f);
        Assert.False(panel);
        // The opener must not hold on to the destroyed panel, or this second opening would do
        // nothing.
        opener.ShowPanel();
        Assert.NotNull(EngineObject.FindObjectOfType<WebViewPanel>());
    }

    [Fact]
    public void The_copier_replaces_the_data_folder_copies_when_its_scene_starts()
    {
        File.WriteAllText(Path.Combine(Engine.Application.streamingAssetsPath, "sample.html"), "<p>new</p>");
        Directory.CreateDirectory(Engine.Application.persistentDataPath);
        // An older copy already exists, so the test fails if the copier skips files that are
        // present.
        File.WriteAllText(Path.Combine(Engine.Application.persistentDataPath, "sample.html"), "<p>old</p>");

        new SceneObject("Copier").AddComponent<WebViewFileCopier>();
        _host.Step(0.1f);
        Assert.Equal("<p>new</p>", File.ReadAllText(Path.Combine(Engine.Application.persistentDataPath, "sample.html")));
    }

    [Fact]
    public void A_missing_source_stops_the_copy_before_it_and_the_names_after_it()
    {
        File.WriteAllText(Path.Combine(Engine.Application.streamingAssetsPath, "a.html"), "a");
        File.WriteAllText(Path.Combine(Engine.Application.streamingAssetsPath, "c.html"), "c");
        var copy = WebView.WritePersistentDataFromStreamingAsset(new[] { "a.html", "b.html", "c.html" });
        // The copy is an enumerator and does its work as it is advanced, so the exception comes
        // out of MoveNext and not out of the call above.
        Assert.Throws<FileNotFoundException>(() => { while (copy.MoveNext()) { } });
        var written = Directory.GetFiles(Engine.Application.persistentDataPath).Select(Path.GetFileName);
        // a.html was copied before the gap and stays, while c.html is never reached. GetFiles
        // throws on a missing folder, so the copy must also have created the data folder.
        Assert.Equal(new[] { "a.html" }, written);
    }
}
