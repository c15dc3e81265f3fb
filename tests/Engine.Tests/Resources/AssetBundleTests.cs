/*
 * Tests asset bundles from building through loading to caching, mostly on zip archives made in
 * memory. AssetBundleBuilder supplies well-formed bundles, and RawZip supplies archives with names
 * chosen entry by entry. The constructor points the static BundleCache at a folder of the test's
 * own and Dispose restores its settings, so cache tests rely on that pair. Manifests are tested
 * both as the builder writes them and as JSON passed to Parse.
 */
using System.IO.Compression;
using Engine;
using Xunit;

namespace Engine.Tests.Resources;

[Collection("engine")]
public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// The texture test expects width 3 and height 2 from these bytes, so the array and that
    /// assertion have to change together.
    /// </summary>
    private static readonly byte[] Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0,
    ];

    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives each test its own path.
    /// Nothing is created on disk here.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "bundles-" + Guid.NewGuid().ToString("N"));

    public AssetBundleTests()
    {
        new Host();
        BundleCache.folder = Path.Combine(_temp, "cache");
    }

    /// <summary>
    /// The folder and the limit are static and would otherwise carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        BundleCache.folder = null;
        BundleCache.maximumAvailableStorageSpace = long.MaxValue;
        // A test that wrote nothing has no folder to delete. The DirectoryNotFoundException raised
        // then is an IOException and is swallowed.
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Adds the names exactly as given, repeated ones included. ZipArchive allows one open entry at
    /// a time while creating, so each stream is closed before the next entry starts.
    /// </summary>
    private static byte[] RawZip(params string[] names)
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var name in names)
                using (var s = archive.CreateEntry(name).Open()) s.Write("x"u8);
        // The archive has to be disposed by now, because ZipArchive writes its central directory
        // on disposal.
        return buffer.ToArray();
    }

    [Fact]
    public void Entries_are_read_by_path_or_bare_name_with_the_registered_data_readers()
    {
        var bundle = AssetBundle.LoadFromMemory(AssetBundleBuilder.Zip(new[]
        {
            ("assets/UI/Icon.png", Png),
            ("assets/ui/Notes.txt", "hello"u8.ToArray()),
            ("assets/ui/tool.dll", "MZ"u8.ToArray()),
        }), "ui");

        // Listed paths are lower case, while a loaded asset keeps the spelling of its entry:
        // Icon.png is listed as icon.png but its texture is named "Icon".
        Assert.Equal(new[] { "assets/ui/icon.png", "assets/ui/notes.txt", "assets/ui/tool.dll" }, bundle.GetAllAssetNames());
        var texture = bundle.LoadAsset<Texture>("assets/ui/icon.png")!;
        Assert.Equal((3, 2, "Icon"), (texture.width, texture.height, texture.name));
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("NOTES")!.text);
        Assert.Equal(3, bundle.LoadAsset<Sprite>("icon")!.rect.width);
        // The entry exists but holds text, so asking for another type gives null instead of an
        // exception.
        Assert.Null(bundle.LoadAsset<Texture>("notes"));
        // Any asset would satisfy typeof(object), so null here means that nothing reads a .dll
        // entry, although it is listed.
        Assert.Null(bundle.LoadAsset("tool", typeof(object)));

        bundle.Unload(true);
        Assert.Null(bundle.LoadAsset<TextAsset>("notes"));
        Assert.Empty(bundle.GetAllAssetNames());
    }

    [Fact]
    public void Templates_and_settings_assets_are_read_from_entries_like_content_files()
    {
        // The third entry is cut off in the middle of its XML. The bundle still loads, because the
        // damage surfaces only when that asset is asked for.
        var bundle = AssetBundle.LoadFromMemory(AssetBundleBuilder.Zip(new[]
        {
            ("assets/ui/Marker.prefab.xml", """<Template format="2" tag="Player"><Object name="Dot"/></Template>"""u8.ToArray()),
            ("assets/ui/Hard.asset.xml", """<Settings format="2" type="ProbeSettings"><enemyFactor>1.5</enemyFactor></Settings>"""u8.ToArray()),
            ("assets/ui/Broken.asset.xml", """<Settings format="2" type="ProbeSettings"><enemyFactor>x"""u8.ToArray()),
        }), "ui");

        var marker = bundle.LoadAsset<SceneObject>("marker")!;
        Assert.Equal(("Marker", "Player", "Dot"), (marker.name, marker.tag, marker.transform.GetChild(0).name));
        // Both extensions are dropped, so "Marker.prefab.xml" becomes "Marker".
        Assert.Equal("Marker", Engine.Resources.AssetNameOf("assets/ui/Marker.prefab.xml"));
        var hard = bundle.LoadAsset<Content.ProbeSettings>("hard")!;
        Assert.Equal(("Hard", 1.5f), (hard.name, hard.enemyFactor));
        Assert.Contains("Broken", Assert.Throws<ContentException>(() => bundle.LoadAsset<SettingsAsset>("broken")).Message);

        bundle.Unload(true);
        // Unloading with true also destroys objects already handed out, which makes the scene
        // object convert to false.
        Assert.False(marker);
    }

    /// <summary>
    /// Each name is packed next to a good entry, so one bad name is enough to refuse the whole
    /// bundle, and that happens at load time before any asset is requested.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("assets\\a.txt")]
    [InlineData("C:/a.txt")]
    [InlineData("assets/./a.txt")]
    public void Hostile_entry_names_are_refused_naming_bundle_and_entry(string entry)
    {
        var e = Assert.Throws<InvalidDataException>(() => AssetBundle.LoadFromMemory(RawZip("assets/ok.txt", entry), "ui"));
        Assert.Contains("ui", e.Message);
        Assert.Contains(entry, e.Message);
    }

    [Fact]
    public void Repeated_names_and_damaged_archives_are_refused()
    {
        // Names are compared without regard to case, so these two entries collide.
        Assert.Contains("重複", Assert.Throws<InvalidDataException>(() => AssetBundle.LoadFromMemory(RawZip("a/x.txt", "A/X.txt"), "ui")).Message);
        Assert.Contains("ui", Assert.Throws<InvalidDataException>(() => AssetBundle.LoadFromMemory("not a zip"u8.ToArray(), "ui")).Message);
    }

    /// <summary>
    /// With 1024 bytes per bundle and a limit of 2500, two bundles fit (2048) and a third (3072)
    /// forces one out.
    /// </summary>
    [Fact]
    public void The_cache_keeps_under_its_limit_by_dropping_the_least_recently_used()
    {
        var kb = new byte[1024];
        Hash128 H(int i) => new(1, (ulong)i);
        BundleCache.maximumAvailableStorageSpace = 2500;
        BundleCache.Store("a", H(1), kb);
        File.SetLastWriteTimeUtc(BundleCache.PathOf("a", H(1))!, DateTime.UtcNow.AddMinutes(-2));
        BundleCache.Store("b", H(2), kb);
        // By write time b is now the older of the two, three minutes against two. It survives only
        // because the Read that follows counts as a use, which leaves a as the one to drop.
        File.SetLastWriteTimeUtc(BundleCache.PathOf("b", H(2))!, DateTime.UtcNow.AddMinutes(-3));
        Assert.NotNull(BundleCache.Read("b", H(2))); // b used last

        BundleCache.Store("c", H(3), kb);

        Assert.False(BundleCache.IsVersionCached("a", H(1)));
        Assert.True(BundleCache.IsVersionCached("b", H(2)));
        Assert.True(BundleCache.IsVersionCached("c", H(3)));
        Assert.Equal(2048, BundleCache.spaceOccupied);
        Assert.True(BundleCache.ClearCache());
        Assert.Equal(0, BundleCache.spaceOccupied);
    }

    [Fact]
    public void A_limit_above_two_gigabytes_keeps_everything()
    {
        // 2048L << 20 is 2147483648, one more than int.MaxValue. Narrowed to an int it would turn
        // negative and every bundle would look over the limit.
        BundleCache.maximumAvailableStorageSpace = 2048L << 20;
        BundleCache.Store("a", new Hash128(1, 1), new byte[10]);
        BundleCache.Store("b", new Hash128(1, 2), new byte[10]);
        Assert.True(BundleCache.IsVersionCached("a", new Hash128(1, 1)));
    }

    [Fact]
    public void The_builder_writes_reproducible_bundles_in_dependency_order()
    {
        var src = Path.Combine(_temp, "src");
        void Write(string path, string text)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(src, path))!);
            File.WriteAllText(Path.Combine(src, path), text);
        }
        Write("Zeta/a.txt", "z");
        Write("alpha/b.txt", "a");
        // Makes alpha depend on zeta, which reverses the alphabetical order. The line is lower
        // case although the source folder is "Zeta", as bundle names are lower case.
        Write("alpha/.dependencies", "zeta\n");
        Write("alpha/.hidden", "left out");

        var first = AssetBundleBuilder.Build(src, Path.Combine(_temp, "out1"), "Main");
        var second = AssetBundleBuilder.Build(src, Path.Combine(_temp, "out2"), "Main");

        Assert.Equal(new[] { "zeta", "alpha" }, first.GetAllAssetBundles());
        Assert.Equal(new[] { "zeta" }, first.GetAllDependencies("alpha"));
        // Two builds of the same sources into different folders must agree on every hash, and the
        // hash is taken over the bytes of the bundle file itself.
        Assert.Equal(first.entries.Select(e => e.hash), second.entries.Select(e => e.hash));
        var alpha = File.ReadAllBytes(Path.Combine(_temp, "out1", "alpha"));
        Assert.Equal(Hash128.Compute(alpha), first.GetAssetBundleHash("alpha"));
        // Neither .dependencies nor .hidden ends up in the bundle: files starting with a dot are
        // left out.
        Assert.Equal(new[] { "assets/alpha/b.txt" }, AssetBundle.LoadFromMemory(alpha, "alpha").GetAllAssetNames());
        // The manifest is itself stored in a bundle, under the name given to Build, and is read
        // back through the ordinary asset path.
        var stored = AssetBundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(_temp, "out1", "Main")), "Main")
            .LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(first.ToJson(), stored.ToJson());

        // Now zeta needs alpha and alpha needs zeta, so no order exists and the build has to fail.
        Write("Zeta/.dependencies", "alpha");
        Assert.Contains("成環", Assert.Throws<InvalidDataException>(() => AssetBundleBuilder.Build(src, Path.Combine(_temp, "out3"), "Main")).Message);
    }

    /// <summary>
    /// The rows are a name that is a path, an empty hash, a dependency that is not listed, a name
    /// listed twice, and a bundle list that is not an array. The error has to name both the
    /// manifest and the culprit.
    /// </summary>
    [Theory]
    [InlineData("""{"bundles":[{"name":"../x","hash":"0123456789abcdef0123456789abcdef"}]}""", "../x")]
    [InlineData("""{"bundles":[{"name":"a","hash":""}]}""", "a")]
    [InlineData("""{"bundles":[{"name":"a","hash":"0123456789abcdef0123456789abcdef","dependencies":["b"]}]}""", "b")]
    [InlineData("""{"bundles":[{"name":"a","hash":"0123456789abcdef0123456789abcdef"},{"name":"a","hash":"0123456789abcdef0123456789abcdef"}]}""", "a")]
    [InlineData("""{"bundles":7}""", "M")]
    public void A_manifest_from_outside_is_checked_before_use(string json, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => AssetBundleManifest.Parse(System.Text.Encoding.UTF8.GetBytes(json), "M"));
        Assert.Contains("M", e.Message);
        Assert.Contains(named, e.Message);
    }
}
