/*
 * Gathers stateless float and int helpers: clamping, interpolation, wrapping, rounding and damped
 * motion. Repeat is the base of the wrapping functions PingPong and DeltaAngle. The SmoothDamp
 * overloads all end in the scalar one with a speed limit, run once per axis for vectors. Their
 * only memory is the velocity passed by ref, which the caller must keep between frames, one for
 * each value being smoothed.
 */
namespace Engine;

/// <summary>Float helpers shared by engine and game.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, far too small to serve as a tolerance for rounding error;
    /// Approximately is the tolerant comparison.
    /// </summary>
    public const float Epsilon = float.Epsilon;
    public const float Infinity = float.PositiveInfinity;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 instead of dividing by zero. The ends may run downwards: a = 10, b = 0,
    /// v = 2.5 gives -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a != b ? Clamp01((v - a) / (b - a)) : 0f;
    /// <summary>
    /// Returns the target itself once it is within maxDelta, so repeated calls arrive exactly
    /// instead of stepping back and forth across it.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor, unlike a remainder, wraps negatives upwards: Repeat(-30, 360) is -30 + 360 = 330. The
    /// clamp absorbs rounding error, and a tiny negative t can round to length itself. Length must
    /// be positive.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a wrap of twice the length: PingPong(2.5, 2) gives 2 - |2.5 - 2| = 1.5.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>
    /// The tolerance grows with the larger magnitude, about 0.001 at 1000. The tiny floor is needed
    /// because the test is strict: without it, 0 would not match 0.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
    /// <summary>Rounds half to even, as the board's cell arithmetic expects.</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    public static float Round(float f) => MathF.Round(f, MidpointRounding.ToEven);
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    public static float Abs(float f) => MathF.Abs(f);
    public static int Abs(int v) => Math.Abs(v);
    /// <summary>
    /// Zero counts as positive here, whereas MathF.Sign, used in MoveTowards, returns 0 for it.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Log10(float f) => MathF.Log10(f);

    /// <summary>Shortest difference between two angles in degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        // The wrapped difference is 0..360, and anything past a half turn is shorter the other
        // way: 10 to 350 gives 340, then -20. Exactly 180 stays positive.
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// Critically damped smoothing toward a target. Never overshoots, and lands exactly on the
    /// target once within reach so that callers testing equality terminate.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x without calling Exp. With smoothTime 0.2 and deltaTime 0.02, omega is
        // 10, x is 0.2 and exp is about 0.819; going from 0 to 1 at rest then yields about 0.017,
        // with velocity about 1.64.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limits speed by shortening the distance chased; target then moves to match, which is why
        // originalTo was saved first.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both comparisons are evaluated before the ==. They agree when the output has passed the
        // real target from either side, so it is pulled back.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            // Output already equals originalTo, so this gives 0; the deltaTime test avoids 0 / 0.
            velocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        if (MathF.Abs(output - originalTo) < 1e-5f) { output = originalTo; velocity = 0f; }
        return output;
    }

    /// <summary>
    /// The last argument is deltaTime, not maxSpeed. Infinity makes the distance clamp do nothing.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>Smooths each axis on its own, so every axis lands exactly on its target.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime) =>
        new(SmoothDamp(current.x, target.x, ref velocity.x, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.y, target.y, ref velocity.y, smoothTime, maxSpeed, deltaTime));

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>
    /// maxSpeed limits each axis separately, not the length of the combined motion.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime) =>
        new(SmoothDamp(current.x, target.x, ref velocity.x, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.y, target.y, ref velocity.y, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.z, target.z, ref velocity.z, smoothTime, maxSpeed, deltaTime));

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);
}
