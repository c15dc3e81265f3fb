using System.Collections;
using Engine;

namespace Muro;

/// <summary>Creates a new account; on success the information panels "Success" are filled (with one empty text).</summary>
public class NewbieLoginButton : Behaviour, IPointerClickHandler
{
    public const string SuccessPanel = "Success";

    /// <summary>逾時限制秒數，太久就中斷讓玩家手動重試</summary>
    public float timeout = 30f;

    /// <summary>高量標記，按下時開啟，作業結束後關閉</summary>
    public SceneObject? highlight;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button == PointerEventData.InputButton.Left) Login();
    }

    /// <summary>The same as a click; ignored while a login of this button runs.</summary>
    public void Login()
    {
        if (isActiveAndEnabled) StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        enabled = false;
        highlight?.SetActive(true);
        IAsyncTask<CryptoText>? task = null;
        try { task = AccountManager.instance?.NewbieLogin(timeout); }
        catch (InvalidOperationException e) { Log.Exception(e); }
        if (task != null)
            while (!task.finish) yield return null;
        if (highlight) highlight!.SetActive(false);
        enabled = true;
        if (task is { error: null }) InformationPanel.Show(SuccessPanel, [() => ""]);
    }
}
