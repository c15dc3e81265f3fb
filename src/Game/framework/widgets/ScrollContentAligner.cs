using Engine;

namespace Muro;

/// <summary>
/// Keeps a scroll view's content anchored at one of nine points per axis: <see cref="filledAlign"/>
/// on an axis where the content fills its parent, <see cref="unfilledAlign"/> where it is smaller.
/// </summary>
public class ScrollContentAligner : UIBehaviour
{
    public TextAnchor filledAlign = TextAnchor.UpperLeft;
    public TextAnchor unfilledAlign = TextAnchor.UpperLeft;
    private bool _aligning;

    protected override void OnCanvasHierarchyChanged() => rectTransform.anchoredPosition = Vector2.zero;

    protected override void OnRectTransformDimensionsChange()
    {
        if (_aligning || transform.parent is not RectTransform parent) return;
        _aligning = true;
        try
        {
            var size = rectTransform.rect.size;
            var room = parent.rect.size;
            var column = (int)(size.x < room.x ? unfilledAlign : filledAlign) % 3;
            var row = (int)(size.y < room.y ? unfilledAlign : filledAlign) / 3;
            var point = new Vector2(column * 0.5f, 1 - row * 0.5f);
            var rt = rectTransform;
            rt.anchorMax = point;
            rt.anchorMin = point;
            rt.pivot = point;
        }
        finally { _aligning = false; }
    }
}
