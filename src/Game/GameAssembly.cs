namespace Muro;

/// <summary>Marker for the game assembly (content lookup, reflection over the game's types).</summary>
public static class GameAssembly
{
}
