/*
 * Represents rotations as quaternions, built from Euler angles, an axis and angle, or a look
 * direction. Products combine rotations or turn a vector, and eulerAngles converts back to
 * degrees. The constructor does not normalise, yet turning vectors, Inverse and eulerAngles are
 * correct only at unit length, so callers passing raw components must supply a unit quaternion.
 */
namespace Engine;

/// <summary>A rotation. The game only turns about z, but the full form is kept for saved transforms.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0, 0, 0, 1);

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(float ex, float ey, float ez)
    {
        // Quaternions store half angles: Euler(0, 0, 90) uses 45 degrees and gives about (0, 0,
        // 0.707, 0.707). The product below equals y * x * z, whose rightmost factor acts first.
        float rx = ex * Mathf.Deg2Rad * 0.5f, ry = ey * Mathf.Deg2Rad * 0.5f, rz = ez * Mathf.Deg2Rad * 0.5f;
        float cx = MathF.Cos(rx), sx = MathF.Sin(rx), cy = MathF.Cos(ry), sy = MathF.Sin(ry), cz = MathF.Cos(rz), sz = MathF.Sin(rz);
        return new Quaternion(
            sx * cy * cz + cx * sy * sz,
            cx * sy * cz - sx * cy * sz,
            cx * cy * sz - sx * sy * cz,
            cx * cy * cz + sx * sy * sz);
    }
    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var n = axis.normalized;
        var h = degrees * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(h);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(h));
    }

    /// <summary>
    /// The rotation whose forward (+z) points along <paramref name="forward"/> and whose up lies in the
    /// plane of <paramref name="forward"/> and <paramref name="upwards"/>. A zero forward gives the identity;
    /// an up along the forward is replaced by any direction across it.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = forward.normalized;
        if (f == Vector3.zero) return identity;
        var r = Vector3.Cross(upwards, f).normalized;
        // Up and forward were parallel, so their cross product vanished. World up serves unless
        // forward is itself close to vertical, where right is used so that this cross product
        // cannot vanish too.
        if (r == Vector3.zero) r = Vector3.Cross(MathF.Abs(f.y) < 0.9f ? Vector3.up : Vector3.right, f).normalized;
        var u = Vector3.Cross(f, r);
        // The matrix columns are right, up and forward; the first digit is the row and the second
        // the column.
        float m00 = r.x, m01 = u.x, m02 = f.x, m10 = r.y, m11 = u.y, m12 = f.y, m20 = r.z, m21 = u.z, m22 = f.z;
        var trace = m00 + m11 + m22;
        // For a rotation matrix the trace is 4w² - 1, so a positive one means w is above 0.5 and s
        // = 4w is a sound divisor.
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            return new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        // With w small, the largest diagonal entry picks the largest of x, y and z to divide by,
        // keeping s well away from zero.
        if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            return new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        // Example: forward (0, 0, -1) with up (0, 1, 0) has diagonal -1, 1, -1, so s is 4 and the
        // result is (0, 1, 0, 0), a half turn about y.
        if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            return new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        var t = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
        return new Quaternion((m02 + m20) / t, (m12 + m21) / t, 0.25f * t, (m10 - m01) / t);
    }

    /// <summary>Euler angles in degrees (0..360), the inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public readonly Vector3 eulerAngles
    {
        get
        {
            float sinx = 2f * (w * x - y * z);
            // Rounding can push the sine slightly past 1, where Asin would return NaN, so it is
            // pinned to 90 degrees with the same sign.
            float ex = MathF.Abs(sinx) >= 1f ? MathF.CopySign(MathF.PI / 2, sinx) : MathF.Asin(sinx);
            float ey = MathF.Atan2(2f * (w * y + x * z), 1f - 2f * (x * x + y * y));
            float ez = MathF.Atan2(2f * (w * z + x * y), 1f - 2f * (x * x + z * z));
            // Repeat moves negative angles into range, so a turn of -90 reads back as 270.
            return new Vector3(Mathf.Repeat(ex * Mathf.Rad2Deg, 360f), Mathf.Repeat(ey * Mathf.Rad2Deg, 360f), Mathf.Repeat(ez * Mathf.Rad2Deg, 360f));
        }
    }

    /// <summary>
    /// Order matters: a * b applied to a vector turns it by b first, then by a.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        var u = new Vector3(q.x, q.y, q.z);
        // A shorter form of q * v * inverse(q) for unit q. For 90 degrees about z and v = (1, 0,
        // 0), t is about (0, 1.414, 0) and the sum is (0, 1, 0).
        var t = 2f * Vector3.Cross(u, v);
        return v + q.w * t + Vector3.Cross(u, t);
    }

    /// <summary>
    /// Negating the vector part inverts the rotation only at unit length.
    /// </summary>
    public readonly Quaternion Inverse() => new(-x, -y, -z, w);
    public static Quaternion Inverse(Quaternion q) => q.Inverse();

    public readonly bool Equals(Quaternion o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    /// <summary>
    /// q and -q are the same rotation, hence the absolute dot product. Unit quaternions within
    /// about 0.16 degrees match, while Equals and GetHashCode stay exact, so hashed collections do
    /// not use this tolerance.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w) > 1f - 1e-6f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F3}, {y:F3}, {z:F3}, {w:F3})");
}
