namespace Engine;

/// <summary>Raised when a component needs another component that its object (or tree) lacks.</summary>
public sealed class MissingComponentException : Exception
{
    public MissingComponentException(string message) : base(message) { }
}
