using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// Opens and closes its panel through an animator boolean whenever the panel is filled; blank
/// information closes it only when <see cref="closeOnEmpty"/> is set.
/// </summary>
public class InformationPanelShower : Behaviour
{
    public Animator? animator;
    public InformationPanel? panel;
    /// <summary><see cref="imageParam"/> is set while more images than this are shown.</summary>
    public int imageCount;
    public string imageParam = "";
    public string openParam = "Information";
    public bool closeOnEmpty;
    /// <summary>Once opened, the next touch closes the panel.</summary>
    public bool closeOnTouch;

    private Routine? _close;

    protected override void OnEnable()
    {
        if (!animator) animator = this.GetOutermost<Animator>();
        if (!panel) panel = GetComponent<InformationPanel>();
        if (panel) panel!.onChanged += ShowPanel;
    }

    protected override void OnDisable()
    {
        if (panel) panel!.onChanged -= ShowPanel;
    }

    public void ShowPanel(Func<string?>?[]? texts, Sprite?[]? images)
    {
        if (!animator || string.IsNullOrEmpty(openParam)) return;
        var hasText = texts != null && texts.Any(t => !string.IsNullOrEmpty(t?.Invoke()));
        var imageNum = images?.Count(i => i != null) ?? 0;
        if (imageNum == 0 && !hasText && !closeOnEmpty) return;
        if (!string.IsNullOrEmpty(imageParam)) animator!.SetBool(imageParam, imageNum > imageCount);
        animator!.SetBool(openParam, hasText || imageNum > 0);
        animator.Update(0f);
        if (_close != null) StopRoutine(_close);
        _close = closeOnTouch ? StartRoutine(CloseOnTouch()) : null;
    }

    // The touch that opened the panel does not close it; the next press does.
    private IEnumerator CloseOnTouch()
    {
        while (Input.GetMouseButton(0)) yield return null;
        while (!Input.GetMouseButton(0)) yield return null;
        animator!.SetBool(openParam, false);
        _close = null;
    }
}
