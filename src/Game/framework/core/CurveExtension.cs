using System.Collections;
using Engine;

namespace Muro;

/// <summary>Key times of a curve, and playing a curve over game time into a callback.</summary>
public static class CurveExtension
{
    /// <summary>Time of the first key; 0 for no curve or a curve without keys.</summary>
    public static float GetStartTime(this AnimationCurve? curve) => curve is { length: > 0 } ? curve[0].time : 0f;

    /// <summary>Time of the last key; 0 for no curve or a curve without keys.</summary>
    public static float GetEndTime(this AnimationCurve? curve) => curve is { length: > 0 } ? curve[curve.length - 1].time : 0f;

    /// <summary>
    /// A routine that calls <paramref name="callback"/> once a frame with the curve's value as game
    /// time passes (slowed by <paramref name="durationScale"/>), and last with the last key's value
    /// exactly, however long the frames are. Its arguments are checked when it is started.
    /// </summary>
    public static IEnumerator WaitEvaluate(this AnimationCurve? curve, Action<float>? callback, bool fromZero = true, float durationScale = 1f)
    {
        if (curve == null) throw new ArgumentNullException(nameof(curve));
        if (callback == null) throw new ArgumentNullException(nameof(callback));
        if (durationScale <= 0f) throw new ArgumentException("時長比例必須為正。", nameof(durationScale));
        var end = curve.GetEndTime();
        var t = fromZero ? 0f : curve.GetStartTime();
        while (t < end)
        {
            callback(curve.Evaluate(t));
            t += Time.deltaTime / durationScale;
            yield return null;
        }
        callback(curve.length > 0 ? curve[curve.length - 1].value : 0f);
    }
}
