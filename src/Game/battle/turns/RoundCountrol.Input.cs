using System.Collections;
using Engine;
using Muro.Sorvenhallow.FightMap;

// The block of battle touch input: the main camera's pointer raycaster switched off.
public partial class RoundCountrol
{
    private const float _FORCE_STOP_MARGIN = 0.5f;

    /// <summary>Game time until which a timed block holds; -1 while none runs.</summary>
    private float stopallTime = -1f;

    // Where there is no main-camera raycaster (a scene under construction) the state is kept here.
    private bool _blocked;

    /// <summary>Touch input is blocked: the main camera's pointer raycaster is switched off.</summary>
    public bool stopallState
    {
        get
        {
            var raycaster = MainRaycaster();
            return raycaster != null ? !raycaster.enabled : _blocked;
        }
        set
        {
            _blocked = value;
            var raycaster = MainRaycaster();
            if (raycaster != null) raycaster.enabled = !value;
        }
    }

    /// <summary>
    /// Blocks or frees touch input; a call while a timed block is pending changes nothing. A block
    /// with <paramref name="forceStopTime"/> above 0 holds until that many seconds of game time plus
    /// half a second have passed (a later one extends it, never shortens it); it lifts by itself
    /// only in the player's phase.
    /// </summary>
    public void stopall(bool stopControl, float forceStopTime = 0f)
    {
        if (Time.time >= stopallTime) stopallState = stopControl;
        if (forceStopTime <= 0f || !stopControl) return;
        if (stopallTime < 0f) StartRoutine(stopallCountdown());
        stopallTime = MathF.Max(stopallTime, Time.time + forceStopTime + _FORCE_STOP_MARGIN);
    }

    private IEnumerator stopallCountdown()
    {
        yield return null;
        while (Time.time < stopallTime) yield return null;
        stopallTime = -1f;
        if (ActiveTurn != RoundTurn.PlayerTurn) yield break;
        stopall(false, 0);
        if (ActiveControlPoint == 0) MapUtility.ShowTurnHelp(RoundTurn.PlayerTurn);
    }

    private static BaseRaycaster? MainRaycaster() => Camera.main?.GetComponent<BaseRaycaster>();
}
