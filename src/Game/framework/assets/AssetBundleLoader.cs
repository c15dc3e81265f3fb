namespace Muro;

/// <summary>Downloaded content, found by asset name as the resource loader's last resort.</summary>
public class AssetBundleLoader
{
    /// <summary>The asset of that name from the loaded bundles, or null (nothing is downloaded yet).</summary>
    public static object? Load(string name, Type type) => null;
}
