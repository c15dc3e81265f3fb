using Engine;

namespace Muro;

/// <summary>Marker for the game assembly (content lookup, reflection over the game's types).</summary>
public static class GameAssembly
{
    /// <summary>Registers the game's component and settings types under the names content files use (start-up, tools, tests).</summary>
    public static void RegisterContentTypes() => ContentTypes.Register(typeof(GameAssembly).Assembly);
}
