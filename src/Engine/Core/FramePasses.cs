namespace Engine;

/// <summary>
/// The engine's per-frame passes beyond the behaviour passes: trigger overlaps, canvas layout and
/// pointer events, run before the behaviours update. Attached to the current host the first time
/// a collider, canvas or event system is enabled under it.
/// </summary>
internal static class FramePasses
{
    private static Host? _attached;

    public static void Attach()
    {
        var host = Host.current;
        if (host == null || host == _attached) return;
        _attached = host;
        Host.beforeUpdate += Run;
    }

    private static void Run()
    {
        Physics2D.Step();
        CanvasUpdate.Run();
        EventSystem.current?.Process();
    }
}
