using Engine;

namespace Muro;

/// <summary>
/// Scrolls a text wider than its frame (its parent rect) from right to left in an endless cycle:
/// fade in, pause, scroll, pause, fade out. A text that fits never moves. All in game time.
/// </summary>
public class TextMarquee : UIBehaviour
{
    /// <summary>Seconds of the fade in and of the fade out.</summary>
    public float fade = 0.75f;
    /// <summary>Pause after the fade in and before the fade out.</summary>
    public float stay = 0.75f;
    /// <summary>Layout units per second.</summary>
    public float speed = 100f;

    private float _lastWidth = float.NaN;
    private Routine? _cycle;
    private Text? _text;

    private Text text => _text ??= GetComponent<Text>() ?? throw new MissingComponentException(name + ": 跑馬燈需要 Text 組件！");

    private float frameWidth => transform.parent is RectTransform p ? p.rect.width : 0;

    protected override void OnEnable() => CheckRun();
    protected override void OnDisable() => CheckRun();
    protected override void OnCanvasHierarchyChanged() => CheckRun();

    protected override void OnRectTransformDimensionsChange()
    {
        var width = rectTransform.sizeDelta.x;
        if (width == _lastWidth) return;
        _lastWidth = width;
        CheckRun();
    }

    private void CheckRun()
    {
        if (_cycle != null) StopRoutine(_cycle);
        _cycle = null;
        var rt = rectTransform;
        rt.anchoredPosition = new Vector2(0, rt.anchoredPosition.y);
        text.renderAlpha = 1;
        var canvas = text.canvas;
        if (!isActiveAndEnabled || canvas == null || !canvas.isActiveAndEnabled) return;
        if (rt.sizeDelta.x > frameWidth) _cycle = StartRoutine(WaitRun());
    }

    private IEnumerator<object?> WaitRun()
    {
        var rt = rectTransform;
        while (true)
        {
            rt.anchoredPosition = new Vector2(0, rt.anchoredPosition.y);
            text.renderAlpha = 0;
            text.CrossFadeAlpha(1, fade, false);
            while (text.renderAlpha < 1) yield return null;
            yield return new WaitForSeconds(stay);
            while (rt.anchoredPosition.x > frameWidth - rt.sizeDelta.x)
            {
                rt.anchoredPosition -= new Vector2(speed * Time.smoothDeltaTime, 0);
                yield return null;
            }
            yield return new WaitForSeconds(stay);
            text.CrossFadeAlpha(0, fade, false);
            while (text.renderAlpha > 0) yield return null;
        }
    }
}
