using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// Logs in with the account id typed into <see cref="field"/>. The text is kept in upper case as it
/// is typed, and the button is usable only while it is not empty. A successful login shows
/// "NoteManualSuccess"; closing that message hides the whole panel.
/// </summary>
public class ManualLoginButton : Behaviour, IPointerClickHandler
{
    public const string SuccessText = "NoteManualSuccess";

    /// <summary>文字輸入欄</summary>
    public InputField? field;

    /// <summary>高量標記，按下時開啟，作業結束後關閉</summary>
    public SceneObject? highlight;

    protected override void Start()
    {
        SetInteractable(false);
        field?.onValueChanged.AddListener(CheckInput);
    }

    protected override void OnDestroy()
    {
        if (field) field!.onValueChanged.RemoveListener(CheckInput);
    }

    /// <summary>Switches the component (a disabled one takes no clicks) and its button's look.</summary>
    public void SetInteractable(bool value)
    {
        enabled = value;
        if (GetComponent<Button>() is { } button) button.interactable = value;
    }

    /// <summary>Puts the text in upper case and allows the login exactly while it is not empty.</summary>
    public void CheckInput(string? text)
    {
        var upper = (text ?? "").ToUpperInvariant();
        if (upper != text && field) field!.text = upper;
        SetInteractable(upper.Length > 0);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button == PointerEventData.InputButton.Left && field) StartRoutine(Login(field!.text));
    }

    private IEnumerator Login(string input)
    {
        SetInteractable(false);
        highlight?.SetActive(true);
        IAsyncTask<bool>? task = null;
        try { task = AccountManager.instance?.ManualLogin(input); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { Log.Exception(e); }
        if (task != null)
            while (!task.finish) yield return null;
        if (highlight) highlight!.SetActive(false);
        SetInteractable(true);
        // On an error the manager has shown its message and the panel stays.
        if (task == null || task.error != null) yield break;
        var panel = transform.root.sceneObject;
        OverlapMessage.ShowMessage(() =>
        {
            if (panel) panel.SetActive(false);
        }, [() => Language.GetStartText(SuccessText)]);
    }
}
