using Engine;

namespace Muro;

/// <summary>Picks one of the listed state ids at random when its state is entered.</summary>
public class RandomAnimBehaviour : StateMachineBehaviour
{
    public string m_parameterName = "TipIndex";
    public int[] m_stateIDArray = [];

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetInteger(m_parameterName, m_stateIDArray.Length == 0 ? 0 : m_stateIDArray[Engine.Random.Range(0, m_stateIDArray.Length)]);
}
