namespace Engine.Raylib;

/// <summary>Engine value types to their raylib counterparts.</summary>
internal static class Conversions
{
    public static Raylib_cs.Color ToRaylib(this Color c) =>
        new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));

    public static Raylib_cs.Rectangle ToRaylib(this Rect r) => new(r.x, r.y, r.width, r.height);
}
