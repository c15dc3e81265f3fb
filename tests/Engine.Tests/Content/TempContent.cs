
namespace Engine.Tests.Content;

/// <summary>
/// A content folder of the test's own on a fresh host, with no cached assets; errors and
/// exceptions logged meanwhile are collected.
/// </summary>
public sealed class TempContent : TempContentFolder<TempContent>
{
    public TempContent() : base("sorvenhallow-content-", Engine.Resources.UnloadAll, LogType.Error, LogType.Exception)
    {
        Log.sink = null;
        host = new Host();
    }

    public Host host { get; }
}
