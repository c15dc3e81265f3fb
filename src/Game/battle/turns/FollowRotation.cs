using Engine;

namespace Pellwick;

/// <summary>Copies another object's rotation every frame; nothing happens while none is set.</summary>
public class FollowRotation : Behaviour
{
    /// <summary>The object whose rotation is copied.</summary>
    public Transform? m_FollowTrans;

    protected override void Update()
    {
        if (m_FollowTrans == null) return;
        var rotation = m_FollowTrans.rotation;
        if (transform.rotation != rotation) transform.rotation = rotation;
    }
}
