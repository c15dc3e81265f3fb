using System.Collections;
using Engine;
using Muro.Sorvenhallow.FightMap;

// A phase's banner never plays over a stage dialogue: the player would miss it behind the
// dialogue, and it would cover the lines being read.
public partial class RoundCountrol
{
    private void ShowBanner(RoundTurn turn)
    {
        if (Map is { } map && map.DialogueOpenOrDue((int)CurrentRound)) StartRoutine(BannerAfterDialogue(turn));
        else MapUtility.mainAnimator?.SetTrigger(turn.ToString());
    }

    /// <summary>
    /// The banner once the stage dialogue has closed (the phase opens its round's dialogue after
    /// starting, so the wait begins a frame later); nothing when the phase or the battle has ended
    /// meanwhile. Closing the dialogue has already freed input, so the banner does not block it again.
    /// </summary>
    private IEnumerator BannerAfterDialogue(RoundTurn turn)
    {
        yield return null;
        while (Map is { } map && map.DialogueOpen()) yield return null;
        if (ActiveTurn != turn || !GameActiveControl) yield break;
        MapUtility.mainAnimator?.SetTrigger(turn.ToString());
    }
}
