using Engine;

namespace Muro;

/// <summary>Widens the camera so that an aspect ratio stays visible on narrower screens.</summary>
public class CameraScaler : Behaviour
{
    /// <summary>Width and height of the aspect ratio to keep.</summary>
    public Vector2 ratio = new(9, 16);

    // The engine's cameras are all orthographic.
    protected override void OnEnable()
    {
        var camera = GetComponent<Camera>() ?? throw new MissingComponentException(name + ": 需要攝影機組件！");
        if (ratio.x <= 0 || ratio.y <= 0) throw new ArgumentException("比例必須都是正值！", nameof(ratio));
        var target = ratio.x / ratio.y;
        var screen = (float)camera.pixelWidth / camera.pixelHeight;
        if (target > screen) camera.orthographicSize *= target / screen;
    }
}
