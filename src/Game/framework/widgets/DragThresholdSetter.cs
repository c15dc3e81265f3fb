using Engine;

namespace Muro;

/// <summary>Sets how far a pointer must move before a press becomes a drag, in centimetres of the screen.</summary>
public class DragThresholdSetter : Behaviour
{
    // The factor the screens were tuned with (an inch is 2.54 cm, not 2.5).
    private const float CentimetreToInch = 0.4f;

    public float thresholdCm = 0.3f;
    /// <summary>Screen density used when the device reports none.</summary>
    public float fallbackDpi = 200f;

    protected override void OnEnable()
    {
        var system = EventSystem.current;
        if (system == null) return;
        var dpi = Screen.dpi > 0 ? Screen.dpi : fallbackDpi;
        // Rounded first: the float noise of 0.3 x 0.4 must not add a whole pixel.
        var px = Math.Round((double)dpi * thresholdCm * CentimetreToInch, 4);
        if (px > 0) system.pixelDragThreshold = (int)Math.Ceiling(px);
    }
}
