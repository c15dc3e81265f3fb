namespace Engine;

/// <summary>A four-way direction on the screen plane; None when there is none yet.</summary>
public enum MoveDirection
{
    Left = 0,
    Up = 1,
    Right = 2,
    Down = 3,
    None = 4,
}
