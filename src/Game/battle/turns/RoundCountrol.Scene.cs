using Engine;
using Muro.Sorvenhallow.FightMap;

// The field objects' part of a round.
public partial class RoundCountrol
{
    /// <summary>Every field object on the board draws its skill for the coming round.</summary>
    public void SceneGetSkill()
    {
        foreach (var obj in MapUtility.FindTouches())
            obj.GetComponent<SceneTouch>()?.SceneSkillChose();
    }
}
