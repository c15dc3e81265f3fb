/*
 * Exercises ResourceLoader against real files in a temporary content folder, which TempAssets
 * supplies together with the list of logged errors. Each test writes its files, loads through
 * ResourceLoader and checks both the result and the errors. Two caches matter here: the engine's
 * own, emptied with Engine.Resources.UnloadAll, and the loader's named groups, so tests about a
 * group empty the engine's cache first to see which one answered. The engine state is static, so
 * the class joins the "engine" collection, whose tests xUnit does not run in parallel with each
 * other.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Assets;

[Collection("engine")]
public sealed class ResourceLoaderTests : IDisposable
{
    /// <summary>A second asset type, to load one path as two types.</summary>
    private sealed class FakeImage(string name) : IAsset
    {
        public string name { get; } = name;
    }

    /// <summary>A loadable engine object, to see destroyed cache entries.</summary>
    public sealed class FakeSetting : Behaviour { }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, theory rows
    /// included, starts with its own folder and error list and gives them up in Dispose.
    /// </summary>
    private readonly TempAssets _assets = new();

    /// <summary>
    /// Loader registration is static engine state, so it is done in the static constructor, which
    /// runs once, and not once per test case.
    /// </summary>
    static ResourceLoaderTests()
    {
        Engine.Resources.Register(new[] { ".img" }, (file, name) => new FakeImage(name));
        // The asset handed back is the component and not its scene object, which lets a test load
        // it as FakeSetting and later destroy it.
        Engine.Resources.Register(new[] { ".setting" }, (file, name) => new SceneObject(name).AddComponent<FakeSetting>());
    }

    public void Dispose() => _assets.Dispose();

    private static string? TextOf(string path, string? cache = null) => ResourceLoader.Load<TextAsset>(path, cache)?.text;

    [Theory]
    [InlineData("Panels/Foo", "in panels")]          // built-in path
    [InlineData("Panels/Foo.asset", "in panels")]    // not built-in: index by name "foo"
    [InlineData("Elsewhere/FOO", "in panels")]       // index by lower-case name
    [InlineData("Bar", "bar at root")]               // built-in first, although the index lists "bar" elsewhere
    public void Looks_in_built_in_resources_then_the_index(string path, string expected)
    {
        // "Bar" exists twice: the root file answers the plain path, while the index points to
        // Other/Bar, so "bar at root" can only come from looking at built-in files first.
        // "Elsewhere/FOO" has no file, so its last segment, lower-cased to "foo", is looked up in
        // the index and leads to Panels/Foo.
        _assets.Write("Panels/Foo.txt", "in panels")
            .Write("Bar.txt", "bar at root")
            .Write("Other/Bar.txt", "bar elsewhere")
            .Write("ResourcesIndex.txt", "foo:Panels/Foo\nbar:Other/Bar\n");
        Assert.Equal(expected, TextOf(path));
        Assert.Empty(_assets.errors);
    }

    [Fact]
    public void Missing_asset_gives_null_and_one_error_line_only_when_a_must()
    {
        // With must set to false a miss is an ordinary answer and stays out of the log; the same
        // load with the default then logs exactly one line.
        Assert.Null(ResourceLoader.Load<TextAsset>("Nowhere/Thing", must: false));
        Assert.Empty(_assets.errors);

        Assert.Null(ResourceLoader.Load<TextAsset>("Nowhere/Thing"));
        Assert.Equal($"未找到資材 Nowhere/Thing 類型 {typeof(TextAsset).FullName}。", Assert.Single(_assets.errors));
    }

    [Fact]
    public void Asset_of_another_type_counts_as_not_found_and_caches_apart()
    {
        _assets.Write("Icon.img", "").Write("Icon.txt", "icon text");
        Assert.NotNull(ResourceLoader.Load<FakeImage>("Icon", "g"));
        // Files named Icon exist, but neither loads as an IDisposable, so this ends as a normal
        // miss with its one error line.
        Assert.Null(ResourceLoader.Load<IDisposable>("Icon"));
        Assert.Single(_assets.errors);

        // With both files gone and the engine's cache emptied, only the loader's group "g" can
        // still supply the image.
        File.Delete(Path.Combine(_assets.root, "Icon.img"));
        File.Delete(Path.Combine(_assets.root, "Icon.txt"));
        Engine.Resources.UnloadAll();
        Assert.NotNull(ResourceLoader.Load<FakeImage>("Icon", "g"));           // served by the cache
        Assert.Null(ResourceLoader.Load<TextAsset>("Icon", "g", must: false)); // its own entry: looked up, gone
    }

    [Fact]
    public void Interface_types_load_any_asset_that_implements_them()
    {
        _assets.Write("Note.txt", "n");
        Assert.Equal("Note", ResourceLoader.Load<IAsset>("Note")?.name);
    }

    [Theory]
    [InlineData("SceneCacheResource", false, true)]
    [InlineData("", true, false)]
    [InlineData(null, false, false)]
    public void Cleaning_a_group_forgets_only_that_group(string? group, bool sceneKept, bool emptyGroupKept)
    {
        // Both groups cache "v1" before the file changes to "v2", and UnloadAll makes any new load
        // read the file. A group that still gives "v1" was therefore kept, and one that gives "v2"
        // was forgotten. The rows show that null clears both groups, while the empty string is the
        // name of one group.
        _assets.Write("Item.txt", "v1");
        TextOf("Item", "SceneCacheResource");
        TextOf("Item", "");
        _assets.Write("Item.txt", "v2");
        Engine.Resources.UnloadAll();

        ResourceLoader.CleanCache(group);

        Assert.Equal(sceneKept ? "v1" : "v2", TextOf("Item", "SceneCacheResource"));
        Assert.Equal(emptyGroupKept ? "v1" : "v2", TextOf("Item", ""));
        // A load without a group is not served from the entries cached under the other two, so it
        // sees the new file in every row.
        Assert.Equal("v2", TextOf("Item"));
    }

    [Fact]
    public void A_cached_miss_is_looked_up_again()
    {
        // The miss is asked for under a group, so a stored null would hide the file written next.
        Assert.Null(ResourceLoader.Load<TextAsset>("Late", "g", must: false));
        _assets.Write("Late.txt", "here now");
        Assert.Equal("here now", TextOf("Late", "g"));
    }

    [Fact]
    public void A_cached_asset_the_engine_destroyed_is_loaded_again()
    {
        _assets.Write("Balance.setting", "");
        var first = ResourceLoader.Load<FakeSetting>("Balance", "");
        Assert.Same(first, ResourceLoader.Load<FakeSetting>("Balance", ""));

        // The cached reference is still there but its object is dead, so the loader has to test
        // for life and not only for presence. UnloadAll keeps the engine from handing back its own
        // old copy.
        EngineObject.DestroyImmediate(first);
        Engine.Resources.UnloadAll();
        var second = ResourceLoader.Load<FakeSetting>("Balance", "");
        Assert.True(second);
        Assert.NotSame(first, second);
    }

    [Theory]
    [InlineData("UI_Login_Android_abc,UI_Login_Android,UI_Login_abc,UI_Login", "UI_Login_Android_abc")]
    [InlineData("UI_Login_Android,UI_Login_abc,UI_Login", "UI_Login_Android")]
    [InlineData("UI_Login_abc,UI_Login", "UI_Login_abc")]
    [InlineData("UI_Login", "UI_Login")]
    public void Platform_variants_are_tried_most_specific_first(string files, string expected)
    {
        // The identifier is static, so the old one goes back in the finally block even when an
        // assertion fails. "a.b.c" appears in file names as "abc".
        var identifier = Engine.Application.identifier;
        Engine.Application.identifier = "a.b.c";
        try
        {
            // Each row drops the winner of the row before, which fixes the order: platform with
            // identifier, platform alone, identifier alone, plain name. Failed tries on the way to
            // a hit must log nothing.
            foreach (var file in files.Split(',')) _assets.Write(file + ".txt", file);
            Assert.Equal(expected, ResourceLoader.FindPlatformAsset<TextAsset>("UI_Login")?.text);
            Assert.Empty(_assets.errors);
        }
        finally { Engine.Application.identifier = identifier; }
    }

    [Fact]
    public void Missing_platform_asset_logs_once_for_the_asset_itself()
    {
        Assert.Null(ResourceLoader.FindPlatformAsset<TextAsset>("UI_Login"));
        // The space after UI_Login in the expected text rules out a message about a suffixed
        // variant, and Assert.Single rules out one message per variant tried.
        Assert.Contains("UI_Login 類型", Assert.Single(_assets.errors));
    }

    [Theory]
    [InlineData("../Secret")]
    [InlineData("Panels/../../Secret")]
    [InlineData("..\\Secret")]
    [InlineData("/etc/Secret")]
    [InlineData("C:/Secret")]
    [InlineData("Panels//Secret")]
    public void Paths_that_would_leave_the_content_folder_are_refused(string path)
    {
        // The index knows "secret": a refused path must not reach it by its bare name either.
        _assets.Write("Secret.txt", "s").Write("ResourcesIndex.txt", "secret:Secret\n");
        // Each of the two calls must log exactly one refusal, so FindPlatformAsset may not repeat
        // it for every variant; that gives the count of 2 below.
        Assert.Null(ResourceLoader.Load<TextAsset>(path, "g"));
        Assert.Null(ResourceLoader.FindPlatformAsset<TextAsset>(path));
        Assert.All(_assets.errors, e => Assert.Contains("已拒絕", e));
        Assert.Equal(2, _assets.errors.Count);
    }

    [Fact]
    public void Empty_path_is_an_argument_error()
    {
        // The empty string is treated like null, and Assert.Throws wants exactly
        // ArgumentNullException, not a base or derived type.
        Assert.Equal("path", Assert.Throws<ArgumentNullException>(() => ResourceLoader.Load<TextAsset>("")).ParamName);
        Assert.Equal("path", Assert.Throws<ArgumentNullException>(() => ResourceLoader.FindPlatformAsset<TextAsset>(null!)).ParamName);
    }

    [Fact]
    public void Broken_index_lines_are_reported_and_skipped_and_the_first_of_a_name_wins()
    {
        _assets.Write("A/One.txt", "one").Write("B/One.txt", "other one").Write("Two.txt", "two")
            .Write("ResourcesIndex.txt", "one:A/One\nno colon\n:NoName\nnopath:\none:B/One\n\ntwo:Two\n");

        Assert.Equal("one", TextOf("X/One"));
        Assert.Equal("two", TextOf("X/Two"));
        // Two lookups have used the index by now, so a count of 4 also shows that the bad lines
        // are not reported again for the second.
        Assert.Equal(4, _assets.errors.Count);
        Assert.All(_assets.errors, e => Assert.StartsWith("ResourcesIndex 第 ", e));
    }

    [Fact]
    public void Without_an_index_name_lookups_miss_quietly()
    {
        // The file sits in a subfolder, so the bare name could be resolved only through an index,
        // and a missing index is not an error in itself.
        _assets.Write("A/One.txt", "one");
        Assert.Null(ResourceLoader.Load<TextAsset>("One", must: false));
        Assert.Empty(_assets.errors);
    }
}
