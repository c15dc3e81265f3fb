namespace Engine;

/// <summary>
/// A 2D shape on an object, in the x-y plane, moved and scaled with its transform. Pointer hits on
/// world objects land on colliders; a trigger reports other colliders entering and leaving it.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 offset;
    /// <summary>Reports overlaps to <see cref="ITriggerEnter2DHandler"/> and <see cref="ITriggerExit2DHandler"/> instead of colliding.</summary>
    public bool isTrigger;

    protected Vector2 worldCenter => transform.TransformPoint(new Vector3(offset.x, offset.y, 0));

    /// <summary>True when a world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>The world rectangle around the shape.</summary>
    public abstract Rect bounds { get; }

    internal abstract bool Overlaps(Collider2D other);

    internal override void EnterWorld(World world) => world.colliders.Add(this);
    internal override void LeaveWorld(World world) => world.colliders.Remove(this);
}

/// <summary>A rectangle of <see cref="size"/> around the offset (rotation turns it).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.one;

    private Vector2 halfExtents
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector2(MathF.Abs(size.x * s.x) / 2, MathF.Abs(size.y * s.y) / 2);
        }
    }

    private float angle => transform.eulerAngles.z * Mathf.Deg2Rad;

    private Vector2 ToLocal(Vector2 p)
    {
        var d = p - worldCenter;
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle);
        return new Vector2(d.x * c - d.y * s, d.x * s + d.y * c);
    }

    public override bool OverlapPoint(Vector2 point)
    {
        var l = ToLocal(point);
        var h = halfExtents;
        return MathF.Abs(l.x) <= h.x && MathF.Abs(l.y) <= h.y;
    }

    public override Rect bounds
    {
        get
        {
            var h = halfExtents;
            float c = MathF.Abs(MathF.Cos(angle)), s = MathF.Abs(MathF.Sin(angle));
            var e = new Vector2(h.x * c + h.y * s, h.x * s + h.y * c);
            var p = worldCenter;
            return new Rect(p.x - e.x, p.y - e.y, 2 * e.x, 2 * e.y);
        }
    }

    /// <summary>The point of the box nearest to a world point.</summary>
    internal Vector2 ClosestPoint(Vector2 point)
    {
        var l = ToLocal(point);
        var h = halfExtents;
        var q = new Vector2(Mathf.Clamp(l.x, -h.x, h.x), Mathf.Clamp(l.y, -h.y, h.y));
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return worldCenter + new Vector2(q.x * c - q.y * s, q.x * s + q.y * c);
    }

    internal override bool Overlaps(Collider2D other) => other switch
    {
        CircleCollider2D circle => circle.Overlaps(this),
        // Boxes on the board are axis aligned; turned boxes compare by their bounds.
        BoxCollider2D => bounds.Overlaps(other.bounds),
        _ => false,
    };
}

/// <summary>A circle of <see cref="radius"/> around the offset, scaled by the larger of x and y.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    private float worldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return radius * MathF.Max(MathF.Abs(s.x), MathF.Abs(s.y));
        }
    }

    public override bool OverlapPoint(Vector2 point) => (point - worldCenter).sqrMagnitude <= worldRadius * worldRadius;

    public override Rect bounds
    {
        get
        {
            var r = worldRadius;
            var p = worldCenter;
            return new Rect(p.x - r, p.y - r, 2 * r, 2 * r);
        }
    }

    internal override bool Overlaps(Collider2D other)
    {
        var r = worldRadius;
        switch (other)
        {
            case CircleCollider2D c:
                var d = r + c.worldRadius;
                return (c.worldCenter - worldCenter).sqrMagnitude < d * d;
            case BoxCollider2D b:
                return (b.ClosestPoint(worldCenter) - worldCenter).sqrMagnitude < r * r;
        }
        return false;
    }
}

public interface ITriggerEnter2DHandler { void OnTriggerEnter2D(Collider2D other); }
public interface ITriggerExit2DHandler { void OnTriggerExit2D(Collider2D other); }
