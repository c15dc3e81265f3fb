namespace Engine;

/// <summary>An object lacks a component that the code needs.</summary>
public sealed class MissingComponentException : Exception
{
    public MissingComponentException(string message) : base(message) { }
}
