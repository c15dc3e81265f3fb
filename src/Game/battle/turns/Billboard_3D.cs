using Engine;

/// <summary>
/// Keeps an object turned the way its target (by default the camera) looks, every frame;
/// optionally placed in front of the target by the camera's near clip plane.
/// </summary>
public class Billboard_3D : Behaviour
{
    /// <summary>The camera whose near clip plane is used; the main camera when none is set.</summary>
    public Camera? Camera;

    /// <summary>The camera last taken over from <see cref="Camera"/>.</summary>
    public Camera? m_Camera;

    /// <summary>Also move the object in front of the target.</summary>
    public bool PositionInFrontOfCamera;

    /// <summary>Distance beyond the near clip plane.</summary>
    public float Offset = 0.001f;

    /// <summary>The object's own transform.</summary>
    public Transform? thisTrans;

    /// <summary>The transform to face; the camera's when none is set.</summary>
    public Transform? TargetTrans;

    protected override void Awake()
    {
        if (Camera == null) Camera = Engine.Camera.main;
        thisTrans = transform;
    }

    protected override void Update()
    {
        if (Camera != m_Camera)
        {
            m_Camera = Camera;
            if (TargetTrans == null && Camera != null) TargetTrans = Camera.transform;
        }
        var target = TargetTrans;
        if (target == null || thisTrans == null) return;
        var forward = (target.rotation * Vector3.forward).normalized;
        if (PositionInFrontOfCamera && Camera != null) thisTrans.position = target.position + forward * (Camera.nearClipPlane + Offset);
        var look = target.position + target.rotation * Vector3.forward - thisTrans.position;
        if (look == Vector3.zero) return;
        var facing = Quaternion.LookRotation(look, target.rotation * Vector3.up);
        if (thisTrans.rotation != facing) thisTrans.rotation = facing;
    }
}
