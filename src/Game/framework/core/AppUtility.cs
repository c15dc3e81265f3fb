namespace Muro;

/// <summary>Application-wide facts that belong to no screen.</summary>
public static class AppUtility
{
    private static string? _platform;

    /// <summary>The deploy platform name that selects platform variants of assets; the first read fixes it.</summary>
    public static string platform => _platform ??= "Android";
}
