namespace Engine;

/// <summary>
/// The named layers world renderers and canvases draw in, each mapped to a sort order: one
/// settings asset, <see cref="AssetPath"/>. A renderer or canvas names its layer in
/// <c>sortingLayer</c>; the empty name is the default layer, order 0. Draws sort by the layer's
/// order first, then by their own <c>sortingOrder</c> (then depth and height, see <see cref="SceneRenderer"/>).
/// </summary>
public sealed class RenderLayers : SettingsAsset
{
    public const string AssetPath = "Settings/RenderLayers";

    public List<RenderLayer> layers = new();

    private readonly Dictionary<string, int> _orders = new(StringComparer.Ordinal);

    // The asset in use, read again after the content caches were cleared.
    private static RenderLayers? _current;
    private static int _generation = -1;
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    protected internal override void OnLoaded()
    {
        _orders.Clear();
        foreach (var l in layers)
        {
            if (l.name.Length == 0) throw new InvalidDataException($"'{name}': a layer has no name");
            if (!_orders.TryAdd(l.name, l.order)) throw new InvalidDataException($"'{name}': layer '{l.name}' is named twice");
        }
    }

    /// <summary>Whether the asset names the layer.</summary>
    public bool Has(string layer) => _orders.ContainsKey(layer);

    /// <summary>
    /// The sort order of a layer name: 0 for the default layer (""), and for a name the asset does
    /// not know, which is logged once.
    /// </summary>
    public static int Order(string? layer)
    {
        if (string.IsNullOrEmpty(layer)) return 0;
        if (_generation != Resources.generation)
        {
            _generation = Resources.generation;
            _current = Resources.Load<RenderLayers>(AssetPath);
            _reported.Clear();
        }
        if (_current != null && _current._orders.TryGetValue(layer, out var order)) return order;
        if (_reported.Add(layer)) Log.Error($"no render layer '{layer}' in {AssetPath}: drawn with the default layer");
        return 0;
    }
}

/// <summary>A named render layer and its sort order (lower draws first).</summary>
[Serializable]
public sealed class RenderLayer
{
    public string name = "";
    public int order;
}
