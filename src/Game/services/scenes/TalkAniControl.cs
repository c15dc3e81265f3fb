using Engine;

namespace Muro;

/// <summary>
/// Mirrors values that the dialogue's animation writes on this component into the parameters of
/// the animator beside it, so that a portrait's own state machine can follow the page it is on.
/// </summary>
public class TalkAniControl : Behaviour
{
    public float Face;
    public bool Talking;
    public bool TalkingBack;
    public bool Hide;
    public bool Title;
    public float CamAni;

    private Animator? _animator;
    private HashSet<string>? _params;

    protected override void Update()
    {
        if (_params == null)
        {
            _animator = GetComponent<Animator>();
            _params = new HashSet<string>(_animator != null ? _animator.parameters.Select(p => p.name) : [], StringComparer.Ordinal);
        }
        if (_animator == null) return;
        if (_params.Contains("Face")) _animator.SetInteger("Face", (int)Face);
        if (_params.Contains("Talking")) _animator.SetBool("Talking", Talking);
        if (_params.Contains("TalkingBack")) _animator.SetBool("TalkingBack", TalkingBack);
        if (_params.Contains("Hide")) _animator.SetBool("Hide", Hide);
        if (_params.Contains("TitleIn")) _animator.SetBool("TitleIn", Title);
        if (_params.Contains("CamAni")) _animator.SetInteger("CamAni", (int)CamAni);
    }
}
