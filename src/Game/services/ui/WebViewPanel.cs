using Engine;

namespace Muro;

/// <summary>A panel that shows its page over its view area and closes with an animation.</summary>
public class WebViewPanel : Behaviour
{
    private const string _CLOSE = "Close";

    /// <summary>The address to load: a web address, or a file under the persistent data folder.</summary>
    public string m_url = "";

    /// <summary>The area of the panel the page covers.</summary>
    public RectTransform? m_viewArea;

    private Animator? m_animator;

    protected override void Awake() => m_animator = GetComponent<Animator>();

    public void LoadWebView() =>
        WebView.LoadUrlOnUI(m_url, m_viewArea ?? throw new InvalidOperationException($"網頁面板 {name} 沒有設定 m_viewArea。"));

    /// <summary>Drops the page, plays the close animation and stops every shown button from taking presses.</summary>
    public void ClosePanel()
    {
        WebView.Destroy();
        if (m_animator != null) m_animator.SetTrigger(_CLOSE);
        foreach (var button in GetComponentsInChildren<Button>(false)) button.interactable = false;
    }

    /// <summary>The end of the close animation calls it.</summary>
    public void DestroyObject() => Destroy(sceneObject);
}

/// <summary>Opens one web page panel at a time from its template.</summary>
public class WebViewBtn : Behaviour
{
    public SceneObject? m_panel;
    public Transform? m_panelParent;

    private SceneObject? m_panel_instance;

    /// <summary>Creates the panel under <see cref="m_panelParent"/>, in the template's local placement, unless the last one still exists.</summary>
    public void ShowPanel()
    {
        if (m_panel_instance != null) return;
        m_panel_instance = Instantiate(m_panel ?? throw new InvalidOperationException($"網頁按鈕 {name} 沒有設定 m_panel。"), m_panelParent, false);
    }
}

/// <summary>The web view's operations for the controls of a template; pages cover <see cref="rt"/>.</summary>
public class WebViewBtn_2 : Behaviour
{
    public RectTransform? rt;

    public void Load(string url) => WebView.LoadUrlOnUI(url, rt ?? throw new InvalidOperationException($"網頁按鈕 {name} 沒有設定 rt。"));
    public void Show() => WebView.Show();
    public void Hide() => WebView.Hide();
    public void Destroy() => WebView.Destroy();
    public void Back() => WebView.GoBack();
    public void Forward() => WebView.GoForward();
}

/// <summary>Copies pages from the built-in streaming assets to the persistent data folder when its scene starts.</summary>
public class WebViewFileCopier : Behaviour
{
    public string[] files = { "sample.html" };

    protected override void Start() => StartRoutine(WebView.WritePersistentDataFromStreamingAsset(files));
}
