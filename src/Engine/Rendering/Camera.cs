namespace Engine;

/// <summary>
/// An orthographic camera looking along +z at the world: <see cref="orthographicSize"/> is half the
/// visible height in world units; the width follows the screen's aspect. Objects nearer than the
/// near plane or farther than the far plane are not seen.
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 5f;
    /// <summary>
    /// The narrowest aspect (width over height) the view was laid out for; 0 for none. A narrower
    /// window sees more height instead of less width, so what was laid out stays in view.
    /// </summary>
    public float referenceAspect;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first enabled camera tagged "MainCamera", in creation order (kept until a camera or a tag changes).</summary>
    public static Camera? main => World.current.mainCamera;

    internal override void EnterWorld(World world) => world.cameras.Add(this);
    internal override void LeaveWorld(World world) => world.cameras.Remove(this);

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>Half the visible height in world units at the current screen size.</summary>
    public float visibleHalfHeight => referenceAspect > 0 && aspect < referenceAspect ? orthographicSize * referenceAspect / aspect : orthographicSize;

    /// <summary>World units per pixel.</summary>
    public float unitsPerPixel => 2f * visibleHalfHeight / Math.Max(1, pixelHeight);

    /// <summary>The part of the x-y plane the camera sees.</summary>
    public Rect viewRect
    {
        get
        {
            var p = transform.position;
            var h = visibleHalfHeight * 2;
            var w = h * aspect;
            return new Rect(p.x - w / 2, p.y - h / 2, w, h);
        }
    }

    /// <summary>Screen pixels (origin bottom left) and a distance from the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        var u = unitsPerPixel;
        return new Vector3(p.x + (screen.x - pixelWidth / 2f) * u, p.y + (screen.y - pixelHeight / 2f) * u, p.z + screen.z);
    }

    /// <summary>A world point to screen pixels; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        var u = unitsPerPixel;
        return new Vector3((world.x - p.x) / u + pixelWidth / 2f, (world.y - p.y) / u + pixelHeight / 2f, world.z - p.z);
    }

    public bool IsDepthVisible(float distance) => distance >= nearClipPlane && distance <= farClipPlane;

    /// <summary>True when a world rectangle at depth z can be seen.</summary>
    public bool IsVisible(Rect worldBounds, float z) => IsDepthVisible(z - transform.position.z) && worldBounds.Overlaps(viewRect);
}
