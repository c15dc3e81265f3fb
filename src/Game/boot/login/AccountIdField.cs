using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// Shows the account id in a read-only input field while its canvas is on, so the player can read
/// and copy it. The id is written into the field at the end of each frame, for the drawing, and
/// taken out again when the next frame begins, unless the player has the field focused (to select
/// and copy it): nothing that runs during a frame finds the id lying in the field.
/// </summary>
public class AccountIdField : UIBehaviour
{
    private const string _HIDE_PASS = "AccountIdField.Hide";

    // The fields holding the id since the end of the last frame.
    private static readonly List<AccountIdField> _shown = new();

    private InputField? _field;
    private Routine? _show;

    private InputField field => _field ??= GetComponent<InputField>()
        ?? throw new InvalidOperationException($"{name}：帳號 ID 欄位需要文字輸入欄");

    protected override void OnEnable() => FollowCanvas();

    protected override void OnCanvasHierarchyChanged() => FollowCanvas();

    protected override void OnDisable() => Clear();

    /// <summary>Stops showing the id and empties the field.</summary>
    public void Clear()
    {
        StopRoutine(_show);
        _show = null;
        _shown.Remove(this);
        if (_field) _field!.SetTextWithoutNotify("");
    }

    private void FollowCanvas()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        if (!canvas.isActiveAndEnabled) Clear();
        else if (_show is not { isDone: false }) _show = StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        field.readOnly = true;
        var pipeline = World.current.pipeline;
        if (!pipeline.Contains(_HIDE_PASS)) pipeline.Add(FrameSlot.Input, _HIDE_PASS, HideShown);
        while (true)
        {
            yield return WaitForEndOfFrame.instance;
            field.SetTextWithoutNotify(AccountManager.id);
            if (!_shown.Contains(this)) _shown.Add(this);
        }
    }

    private static void HideShown()
    {
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            var shown = _shown[i];
            if (!shown || !shown._field) _shown.RemoveAt(i);
            else if (!shown._field!.isFocused)
            {
                shown._field.SetTextWithoutNotify("");
                _shown.RemoveAt(i);
            }
        }
    }
}
