using System.Collections;
using Engine;

namespace Muro;

/// <summary>A screen rectangle in whole pixels (x from the left edge, y from the bottom edge).</summary>
public readonly record struct ScreenRect(int left, int right, int top, int bottom);

/// <summary>Distances of a page's edges from the screen's edges, in pixels.</summary>
public readonly record struct Margins(int left, int right, int top, int bottom);

/// <summary>
/// Shows a web page for a UI rectangle of a screen. The desktop window has no embedded browser
/// view, so pages open in the system browser; the margins are still worked out and kept for
/// the rectangle the page belongs to. Navigation stays with the browser.
/// </summary>
public static class WebView
{
    private const string _UrlMessage = "url=";

    /// <summary>Receives messages a page sends to the game.</summary>
    public static Action<string> pageCallback { get; set; } = DefaultPageCallback;

    public static Margins m_margin { get; private set; }

    /// <summary>Opens a web address, or a path under the persistent data folder, with spaces as "%20".</summary>
    public static void LoadUrl(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        Application.OpenURL(ToAddress(url));
    }

    public static void LoadUrlOnUI(string url, ScreenRect uiRect)
    {
        SetMargins(ScreenPointsToMargins(uiRect));
        LoadUrl(url);
    }

    /// <summary>Loads <paramref name="url"/> for the screen rectangle of a UI rect.</summary>
    public static void LoadUrlOnUI(string url, RectTransform uiRectTransform) => LoadUrlOnUI(url, Extensions.ToScreenSpace(uiRectTransform));

    /// <summary>The address a load opens: web addresses as they are, anything else as a file of the persistent data folder.</summary>
    public static string ToAddress(string url) => url.StartsWith("http", StringComparison.Ordinal)
        ? url.Replace(" ", "%20")
        : "file://" + (Application.persistentDataPath + Path.DirectorySeparatorChar + url).Replace(" ", "%20");

    // The browser owns the page: there is no view of ours to show, hide or navigate.
    public static void Destroy() { }
    public static void Show() { }
    public static void Hide() { }
    public static bool canGoBack => false;
    public static bool canGoForward => false;
    public static void GoBack() { }
    public static void GoForward() { }

    public static void SetMargins(Margins margin) => m_margin = margin;

    public static void SetMargins(int left, int top, int right, int bottom) => SetMargins(new Margins(left, right, top, bottom));

    public static Margins ScreenPointsToMargins(int left, int top, int right, int bottom) =>
        new(left, Screen.width - right, Screen.height - top, bottom);

    public static Margins ScreenPointsToMargins(ScreenRect rect) => ScreenPointsToMargins(rect.left, rect.top, rect.right, rect.bottom);

    public static Margins ScreenPointsToMargins(Rect rect) =>
        ScreenPointsToMargins((int)rect.xMin, (int)rect.yMax, (int)rect.xMax, (int)rect.yMin);

    public static void RestoreDefaultPageCallback() => pageCallback = DefaultPageCallback;

    public static IEnumerator WritePersistentDataFromStreamingAsset(string localUrl) => WritePersistentDataFromStreamingAsset(new[] { localUrl });

    /// <summary>
    /// Copies each file, in order, from the built-in streaming assets into the persistent data
    /// folder, replacing what is there. A source that cannot be read ends the copy with an error;
    /// nothing is written for it or the names after it.
    /// </summary>
    public static IEnumerator WritePersistentDataFromStreamingAsset(string[] localUrls)
    {
        foreach (var name in localUrls)
        {
            var src = Path.Combine(Application.streamingAssetsPath, name);
            byte[] bytes;
            if (src.Contains("://", StringComparison.Ordinal))
            {
                // Inside the app package: only a web request reaches the file.
                var fetch = new WwwAsyncTask<byte[]>(src, request => request.bytes);
                yield return fetch.GetYieldable();
                if (fetch.error != null) throw new IOException($"讀取 {src} 失敗：{fetch.error}");
                bytes = fetch.result;
            }
            else bytes = File.ReadAllBytes(src);
            var dst = Path.Combine(Application.persistentDataPath, name);
            Directory.CreateDirectory(Path.GetDirectoryName(dst)!);
            File.WriteAllBytes(dst, bytes);
        }
    }

    /// <summary>
    /// "url=" followed by an address opens that address in the browser; pages are outside input,
    /// so only http and https addresses are opened. Other messages are ignored.
    /// </summary>
    public static void DefaultPageCallback(string message)
    {
        if (message == null || !message.StartsWith(_UrlMessage, StringComparison.Ordinal)) return;
        var url = message[_UrlMessage.Length..].Replace(" ", "%20");
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase))
            Application.OpenURL(url);
        else
            Log.Warning("網頁要求開啟的不是 http 或 https 網址，已略過：" + url);
    }
}

/// <summary>Screen geometry of UI rectangles.</summary>
public static class Extensions
{
    /// <summary>The first canvas on the transform's ancestors, starting with its parent; null when there is none.</summary>
    public static Canvas? GetCanvas(Transform transform)
    {
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    /// <summary>The sum of the local positions of the transform and its ancestors, the topmost excepted.</summary>
    public static Vector3 GetLocalPositionFromRoot(Transform transform)
    {
        var sum = Vector3.zero;
        for (var t = transform; t.parent != null; t = t.parent) sum += t.localPosition;
        return sum;
    }

    /// <summary>The screen rectangle of a UI rect under a screen-space canvas.</summary>
    /// <exception cref="InvalidOperationException">The rect is under a world-space canvas, or under none.</exception>
    public static ScreenRect ToScreenSpace(RectTransform transform)
    {
        var canvas = GetCanvas(transform) ?? throw new InvalidOperationException($"{transform.name} 不在畫布之下。");
        if (canvas.renderMode == RenderMode.WorldSpace)
            throw new InvalidOperationException("Only apply for render mode [Screen Space - Overlay] and [Screen Space - Camera].");
        var p = GetLocalPositionFromRoot(transform);
        // A nested canvas draws at its root's scale.
        return ToScreenSpace(new Vector2(p.x, p.y), transform.rect.size, canvas.rootCanvas.scaleFactor);
    }

    /// <summary>
    /// The screen rectangle of a UI rect of <paramref name="size"/> at <paramref name="positionFromRoot"/>
    /// under a screen-space canvas of <paramref name="scaleFactor"/>: moved up 5 pixels and narrowed
    /// 5 pixels on the right, each edge cut toward zero.
    /// </summary>
    public static ScreenRect ToScreenSpace(Vector2 positionFromRoot, Vector2 size, float scaleFactor)
    {
        var s = scaleFactor;
        var left = positionFromRoot.x * s - size.x * s * 0.5f + Screen.width * 0.5f;
        var bottom = positionFromRoot.y * s - size.y * s * 0.5f + Screen.height * 0.5f + 5f;
        var right = size.x * s - 5f + left;
        var top = size.y * s + bottom;
        return new ScreenRect((int)left, (int)right, (int)top, (int)bottom);
    }
}
