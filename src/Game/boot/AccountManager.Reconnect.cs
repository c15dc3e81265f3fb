using System.Collections;
using Engine;

namespace Muro;

// After the connect: the re-check of the login, and the routines of the manager as a logout stops them.
public partial class AccountManager
{
    /// <summary>The client's login check, given up after <see cref="stepTimeout"/>.</summary>
    private IAsyncTask<object?> CheckLogin() => new AdaptAsyncTask<object?>(client!.CheckLogin(id).WithTimeout(stepTimeout));

    /// <summary>
    /// After the connect: counts time without input (unscaled), and after <see cref="connectIdle"/>
    /// of it, or at once when the app came back from the background, checks the login behind the
    /// loading panel, silently, as soon as the client is reachable and nothing is open over the
    /// screen. A kick-out, or a connect that could not start, then logs out.
    /// </summary>
    private IEnumerator WaitReconnect()
    {
        yield return null;
        while (isConnecting) yield return null;
        while (true)
        {
            var limit = connectIdle > 0f ? connectIdle : 1e9f;
            while (!needReconnect && isConnectible && _idle < limit)
            {
                if (Input.anyKey) _idle = 0f;
                else _idle += Time.unscaledDeltaTime;
                yield return null;
            }
            while (!isConnectible || OverlapMessage.hasOverlap) yield return null;
            _idle = 0f;
            var check = CheckLogin();
            RunTask(new AdaptAsyncTask<object?>(check) { errorer = () => null }, null, null, "");
            while (!check.finish) yield return null;
            if (needReconnect || client!.IsKickoutError(check.error))
            {
                // The logout stops this loop with every other routine of the manager.
                onLogout?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>
    /// Stops every routine of the manager (task displays and the re-check loop; the tasks go on),
    /// taking away the loading panel a stopped display was showing.
    /// </summary>
    private void StopTaskDisplays()
    {
        StopAllRoutines();
        if (_loadings == 0) return;
        _loadings = 0;
        OverlapMessage.ShowLoading(null);
    }

    protected override void Awake() => onLogout += StopTaskDisplays;

    protected override void OnEnable() => Application.pauseChanged += OnPause;

    protected override void OnDisable() => Application.pauseChanged -= OnPause;

    protected override void OnDestroy() => onLogout -= StopTaskDisplays;

    // Back from the background: the next frame of the idle count goes straight to the check.
    private void OnPause(bool paused)
    {
        if (!paused) _idle = float.MaxValue;
    }
}
