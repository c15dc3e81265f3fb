/*
 * Checks the shared art held by ResourceLib.cache and the separate cache that lasts for one scene.
 * The first two tests read the shared library, which stays one object between reads. The third
 * drives a Host through a scene switch to see when cached assets are let go.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Data.Records;

[Collection("engine")]
public class ResourceLibTests
{
    public ResourceLibTests() => Log.sink = null;

    [Fact]
    public void Shared_art_is_loaded_by_name_and_the_empty_item_shows_the_blank_image()
    {
        var lib = ResourceLib.cache;
        Assert.Equal("Icon_Blank_Image_S001", lib.blankImage?.name);
        Assert.Equal(new[] { 6, 5, 4, 3, 2, 1 }, lib.itemRankIcons.Keys);
        Assert.Equal("Icon_Ranks_Image_SS", lib.itemRankIcons[6]?.name);
        Assert.Same(lib, ResourceLib.cache);

        var empty = ItemData.CreateEmpty(ItemType.Accessory);
        Assert.Equal(("NOONE", "Shield", true, "Icon_Blank_Image_S001"), (empty.ID1, empty.Class1, empty.Reviewed1, empty.Image1));
    }

    [Fact]
    public void Property_fonts_are_a_new_list_of_the_same_three_fonts_each_time()
    {
        var lib = ResourceLib.cache;
        var a = lib.propertyFonts;
        // The list is new on each read while the fonts are the same objects, so a caller that
        // changes its list leaves later reads untouched.
        var b = lib.propertyFonts;
        Assert.NotSame(a, b);
        Assert.Equal(new[] { "Yot_NumberGray", "Yot_NumberGreen", "Yot_NumberRed" }, a.Select(f => f?.name));
        Assert.Equal(a, b);
    }

    [Fact]
    public void The_scene_cache_loads_once_per_scene_and_again_after_a_scene_switch()
    {
        var host = new Host();
        Scenes.Register("Start", _ => { });
        Scenes.Register("Next", _ => { });
        Scenes.LoadSceneNow("Start");
        ResourceLib.RegisterSceneCacheCleaning();
        // Registering twice is deliberate: a repeated call must do no harm.
        ResourceLib.RegisterSceneCacheCleaning();

        var first = ResourceLib.LoadSceneCache<TextAsset>("Info_data");
        Assert.Same(first, ResourceLib.LoadSceneCache<TextAsset>("Info_data"));
        // Unloading the engine's resources must not affect the scene cache, which keeps its own
        // reference.
        Engine.Resources.UnloadAll();
        Assert.Same(first, ResourceLib.LoadSceneCache<TextAsset>("Info_data"));

        SceneSwitcher.Goto("Next", "");
        // The cache is already empty here, before the loop below has let the switch finish.
        Assert.NotSame(first, ResourceLib.LoadSceneCache<TextAsset>("Info_data"));
        Assert.True(host.RunUntil(() => !SceneSwitcher.going, 100));
    }
}
