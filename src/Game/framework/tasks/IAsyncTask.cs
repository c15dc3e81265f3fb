namespace Muro;

/// <summary>
/// An operation polled every frame. It never throws to its poller and never calls back; a
/// failure is an error text (any text, also an empty one), which may appear before it finishes.
/// </summary>
public interface IAsyncTask
{
    /// <summary>The operation has ended, successfully or not.</summary>
    bool finish { get; }

    /// <summary>How far it has come, 0 to 1.</summary>
    float progress { get; }

    /// <summary>Null while there is no error; otherwise the error text.</summary>
    string? error { get; }
}

/// <summary>A task that produces a value.</summary>
public interface IAsyncTask<out T> : IAsyncTask
{
    /// <summary>The value produced; meaningful once finished without an error.</summary>
    T result { get; }
}
