using PropertyData;

// A chained battle hands its units on without the effects over rounds of this battle.
public partial class RoundCountrol
{
    /// <summary>Ends every stat buff of the battle: the list is emptied.</summary>
    public void RoundSkillBuffClean() => RoundBuffActiveSkill = new List<ContinuingImpact>();

    /// <summary>Ends every effect over rounds of the battle: the list is emptied.</summary>
    public void RoundSkillClean() => RoundActiveSkill = new List<ContinuingImpact>();
}
