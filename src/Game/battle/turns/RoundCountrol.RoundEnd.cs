// The round-end effects the round end waits for: damage over rounds, buff countdown, field objects.
public partial class RoundCountrol
{
    /// <summary>Plays the round's damage-over-rounds ticks and returns the seconds they take; none are played here.</summary>
    public float RoundSkillControl() => 0f;

    /// <summary>Counts the buffs in force down by a round; nothing is counted here.</summary>
    public void RoundSkillBuffControl() { }

    /// <summary>Seconds the field objects that fire at the round end take; none fire here.</summary>
    public float ActiveSceneWaitTime() => 0f;

    /// <summary>Fires the field objects of the round end; none fire here.</summary>
    public void ActiveScene() { }
}
