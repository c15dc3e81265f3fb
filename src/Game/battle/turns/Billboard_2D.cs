using Engine;

/// <summary>
/// Keeps a flat object facing its camera and upright with it, every frame; optionally placed just
/// in front of the camera's near clip plane.
/// </summary>
public class Billboard_2D : Behaviour
{
    /// <summary>The camera to face; the main camera when none is set.</summary>
    public Camera? m_Camera;

    /// <summary>Also move the object to just in front of the camera.</summary>
    public bool PositionInFrontOfCamera;

    /// <summary>Distance beyond the camera's near clip plane.</summary>
    public float Offset = 0.001f;

    protected override void Awake()
    {
        if (m_Camera == null) m_Camera = Camera.main;
    }

    protected override void Update()
    {
        if (m_Camera == null) return;
        var view = m_Camera.transform;
        var forward = (view.rotation * Vector3.forward).normalized;
        if (PositionInFrontOfCamera) transform.position = view.position + forward * (m_Camera.nearClipPlane + Offset);
        var facing = Quaternion.LookRotation(view.rotation * Vector3.back, view.rotation * Vector3.up);
        if (transform.rotation != facing) transform.rotation = facing;
    }
}
