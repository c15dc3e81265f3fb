using Engine;

namespace Muro;

/// <summary>Template-set pose values copied to the animator of its object every frame; the object starts hidden.</summary>
public class PrefabUse : Behaviour
{
    public int Position;
    public int Face;
    public bool Talking;

    private Animator? _animator;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        sceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_animator) return;
        _animator!.SetInteger("Position", Position);
        _animator.SetInteger("Face", Face);
        _animator.SetBool("Talking", Talking);
    }
}
