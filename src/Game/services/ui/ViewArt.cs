using Engine;

namespace Muro;

/// <summary>Art the views share: sprites by name from the per-scene cache, and the number fonts as drawn.</summary>
internal static class ViewArt
{
    // The number fonts are digit strips; text widgets draw them as their ink colour.
    private static readonly Color _gray = new(0.75f, 0.75f, 0.75f, 1f);
    private static readonly Color _green = new(0.35f, 0.82f, 0.43f, 1f);
    private static readonly Color _red = new(0.9f, 0.31f, 0.31f, 1f);

    /// <summary>The sprite named <paramref name="name"/> (missing ones logged), or null for no name.</summary>
    public static Sprite? LoadSprite(string? name) =>
        string.IsNullOrEmpty(name) ? null : ResourceLib.LoadSceneCache<Sprite>(name);

    /// <summary>Shows <paramref name="text"/> in a number font.</summary>
    public static void SetNumberFont(Text text, IAsset? font)
    {
        var lib = ResourceLib.cache;
        text.color = font != null && ReferenceEquals(font, lib.redNumberFont) ? _red
            : font != null && ReferenceEquals(font, lib.greenNumberFont) ? _green
            : _gray;
    }
}
