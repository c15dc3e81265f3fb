using Engine;

namespace Muro;

/// <summary>A settings asset holding a list of curves (a skill's movement curves, say).</summary>
public class CurveTable : SettingsAsset
{
    /// <summary>曲線清單。</summary>
    public List<AnimationCurve> curves = new() { new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)) };
}
