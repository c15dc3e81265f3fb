using Engine;

namespace PropertyData;

/// <summary>A board cell (X column, Y row) with the directions a range tile is drawn in. Memory only.</summary>
public class Postion
{
    public Postion() : this(0, 0, 0) { }

    public Postion(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public Postion(Vector3 source) : this(source.x, source.y, source.z) { }

    public Postion(Vector2 source) : this(source.x, source.y, 0) { }

    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }

    /// <summary>The directions the cell lies in from the centre of its shape (direction skills).</summary>
    public List<MoveDirection>? Directions { get; set; } = new();

    public Vector3 ToVector3() => new(X, Y, Z);

    public Vector2 ToVector2() => new(X, Y);

    /// <summary>Same cell by exact coordinates; Z and the direction lists only when asked.</summary>
    public bool EqualsContent(Postion? another, bool z, bool directions)
    {
        if (another == null) return false;
        if (ReferenceEquals(another, this)) return true;
        if (directions && !SameDirections(Directions, another.Directions)) return false;
        return X == another.X && Y == another.Y && (!z || Z == another.Z);
    }

    private static bool SameDirections(List<MoveDirection>? a, List<MoveDirection>? b) =>
        ReferenceEquals(a, b) || (a != null && b != null && a.SequenceEqual(b));
}
