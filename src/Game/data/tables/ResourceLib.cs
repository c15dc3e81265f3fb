using Engine;
using Muro;

/// <summary>
/// The art every screen shares (blank item image, item rank icons, number fonts) and a cache of
/// assets needed only while one scene is shown, emptied when the next scene switch begins.
/// </summary>
public class ResourceLib
{
    // A new world (a new host) starts this run's state afresh.
    static ResourceLib() => World.AddResetHook(() => _cache = null);

    /// <summary>The cache group of per-scene assets.</summary>
    public const string SCENE_CACHE = "SceneCacheResource";

    private static ResourceLib? _cache;

    public readonly Sprite? blankImage;
    public readonly IReadOnlyDictionary<int, Sprite?> itemRankIcons;
    public readonly IAsset? grayNumberFont;
    public readonly IAsset? greenNumberFont;
    public readonly IAsset? redNumberFont;

    private ResourceLib()
    {
        blankImage = ResourceLoader.Load<Sprite>("Icon_Blank_Image_S001", "");
        var ranks = new Dictionary<int, Sprite?>();
        foreach (var (quality, rank) in new[] { (6, "SS"), (5, "S"), (4, "A"), (3, "B"), (2, "C"), (1, "D") })
            ranks.Add(quality, ResourceLoader.Load<Sprite>("Icon_Ranks_Image_" + rank, ""));
        itemRankIcons = ranks;
        grayNumberFont = ResourceLoader.Load<IAsset>("Yot_NumberGray", "");
        greenNumberFont = ResourceLoader.Load<IAsset>("Yot_NumberGreen", "");
        redNumberFont = ResourceLoader.Load<IAsset>("Yot_NumberRed", "");
    }

    /// <summary>The shared instance, rebuilt while its blank image is missing.</summary>
    public static ResourceLib cache
    {
        get
        {
            if (_cache?.blankImage == null) _cache = new ResourceLib();
            return _cache;
        }
    }

    /// <summary>The number fonts indexed by a stat's change marker: 0 unchanged, 1 raised, 2 lowered.</summary>
    public List<IAsset?> propertyFonts => new() { grayNumberFont, greenNumberFont, redNumberFont };

    /// <summary>The asset from the per-scene cache, loaded into it on first use; null when there is none.</summary>
    public static T? LoadSceneCache<T>(string path, bool must = true) where T : class =>
        ResourceLoader.Load<T>(path, SCENE_CACHE, must);

    /// <summary>An asset content may leave out, from the per-scene cache; a miss is remembered, quietly, until the next scene.</summary>
    public static T? LoadSceneCacheOptional<T>(string path) where T : class =>
        ResourceLoader.LoadOptional<T>(path, SCENE_CACHE);

    /// <summary>Empties the per-scene cache.</summary>
    public static void CleanSceneCache() => ResourceLoader.CleanCache(SCENE_CACHE);

    /// <summary>Empties the per-scene cache as every scene switch begins; once, however often called.</summary>
    [RunAtStartup]
    public static void RegisterSceneCacheCleaning()
    {
        SceneSwitcher.onBeforeGo -= CleanSceneCache;
        SceneSwitcher.onBeforeGo += CleanSceneCache;
    }
}
