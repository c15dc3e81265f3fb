/*
 * Checks ContentFiles.Rewrite against two pairs of literals, a prefab and an animation clip, each
 * in the first layout and in the current one. The theory compares the rewritten text exactly, then
 * feeds the current text back in to show that it comes out unchanged. Another test writes the
 * converted text below a temporary asset root and loads it through Resources, so the engine's own
 * reader confirms the meaning. The constructor points the process-wide asset path at that root and
 * Dispose puts it back, so these tests must not run beside others that load assets; the shared
 * collection sees to that.
 */
using ContentFormat;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>tools/ContentFormat: files of the first layout come out in the current, canonical one and read as they did.</summary>
[Collection("Window")]
public sealed class ContentFormatToolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case a folder of its
    /// own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "content-format-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path from before the
    /// constructor replaces it.
    /// </summary>
    private readonly string _previousAssets = Application.assetsPath;

    public ContentFormatToolTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Units"));
        Application.assetsPath = _root;
        Resources.UnloadAll();
        Log.sink = null;
        _ = new Host();
    }

    public void Dispose()
    {
        // The path is restored first, so a failing delete cannot leave later tests pointed at this
        // folder.
        Application.assetsPath = _previousAssets;
        Resources.UnloadAll();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Gathers what the conversion must handle: engine-qualified type names, underscored fields,
    /// paths that begin with the root's own name, comma-separated positions, and a component that
    /// follows a child object.
    /// </summary>
    private const string OldHero = """
        <?xml version="1.0" encoding="utf-8"?>
        <!-- A hero. -->
        <Template>
          <Component type="Engine.RectTransform"><_anchorMin>0 0</_anchorMin><_pivot>0.5 0.5</_pivot><_sizeDelta>0 0</_sizeDelta></Component>
          <Component type="Button"><onClick><call target="Hero/Label" component="Engine.Text" method="set_text" argument="hi"/><call target="Hero" method="SetActive" argument="false"/></onClick></Component>
          <Object name="Label" tag="Untagged" position="0, 1.50, 0">
            <Component type="RectTransform"/>
            <Component type="Engine.Text"><_text>Hello</_text><fontSize>24</fontSize></Component>
          </Object>
          <Component type="ScrollRect"><content ref="Hero/Label"/></Component>
        </Template>
        """;

    /// <summary>
    /// Paths become relative to the root: "Hero/Label" turns into "Label" and "Hero" into ".". The
    /// pivot, font size and Untagged tag are dropped, and the child moves behind the components.
    /// The blank last line gives the text its final newline.
    /// </summary>
    private const string NewHero = """
        <!-- A hero. -->
        <Template format="2">
          <Component type="RectTransform">
            <anchorMin>0 0</anchorMin>
            <sizeDelta>0 0</sizeDelta>
          </Component>
          <Component type="Button">
            <onClick>
              <call target="Label" component="Text" method="set_text" argument="hi"/>
              <call target="." method="SetActive" argument="false"/>
            </onClick>
          </Component>
          <Component type="ScrollRect">
            <content ref="Label"/>
          </Component>
          <Object name="Label" position="0 1.5 0">
            <Component type="RectTransform"/>
            <Component type="Text">
              <text>Hello</text>
            </Component>
          </Object>
        </Template>

        """;

    private const string OldClip = """
        <Settings type="AnimationClip">
          <loop>true</loop>
          <tracks>
            <item><path>Label</path><component>Engine.Text</component><member>color.a</member><curve><keys><item><time>0</time><value>1</value><outTangent>2</outTangent></item><item><time>0.5</time><value>0</value></item></keys><postWrapMode>Loop</postWrapMode></curve></item>
            <item><component>Engine.Image</component><member>color</member><values><item><time>0</time><value>#FFFFFFFF</value></item><item><time>0.25</time><value>a b</value></item></values></item>
          </tracks>
          <events><item><time>0.5</time><functionName>Blink</functionName></item></events>
        </Settings>
        """;

    /// <summary>
    /// A key is packed as time:value:tangents, so "0:1:0:2" ends in the outTangent of 2, while
    /// "0.5:0" omits its tangents. Spaces separate the keys, which is why the value 'a b' needs
    /// quotes.
    /// </summary>
    private const string NewClip = """
        <Settings format="2" type="AnimationClip">
          <loop>true</loop>
          <tracks>
            <item path="Label" component="Text" member="color.a" curve="0:1:0:2 0.5:0 post=Loop"/>
            <item component="Image" member="color" values="0:#FFFFFFFF 0.25:'a b'"/>
          </tracks>
          <events>
            <item time="0.5" functionName="Blink"/>
          </events>
        </Settings>

        """;

    [Theory]
    [InlineData("Units/Hero.prefab.xml", OldHero, NewHero)]
    [InlineData("Units/Blink.asset.xml", OldClip, NewClip)]
    public void A_first_layout_file_is_converted_and_a_current_one_only_made_canonical(string file, string old, string expected)
    {
        // A raw literal takes its line ends from the source checkout, while the rewritten text has
        // plain \n.
        Assert.Equal(expected.Replace("\r\n", "\n"), ContentFiles.Rewrite(old, file, out var converted));
        Assert.True(converted);
        Assert.Equal(expected.Replace("\r\n", "\n"), ContentFiles.Rewrite(expected, file, out converted));
        Assert.False(converted);
    }

    [Fact]
    public void The_converted_files_read_as_their_old_selves_meant()
    {
        File.WriteAllText(Path.Combine(_root, "Units/Hero.prefab.xml"), ContentFiles.Rewrite(OldHero, "Units/Hero.prefab.xml", out _));
        File.WriteAllText(Path.Combine(_root, "Units/Blink.asset.xml"), ContentFiles.Rewrite(OldClip, "Units/Blink.asset.xml", out _));

        var hero = Resources.Load<SceneObject>("Units/Hero")!;
        var label = hero.transform.Find("Label")!;
        Assert.Equal("Hello", label.GetComponent<Text>()!.text);
        Assert.Same(label, hero.GetComponent<ScrollRect>()!.content);
        Assert.Equal(new[] { "set_text", "SetActive" }, hero.GetComponent<Button>()!.onClick.calls.Select(c => c.method));
        Assert.Same(label.GetComponent<Text>(), hero.GetComponent<Button>()!.onClick.calls[0].target);
        // The converted text has no pivot element, so this value has to come from the component's
        // default.
        Assert.Equal(new Vector2(0.5f, 0.5f), ((RectTransform)hero.transform).pivot);

        var clip = Resources.Load<AnimationClip>("Units/Blink")!;
        Assert.Equal((2f, WrapMode.Loop), (clip.tracks[0].curve!.keys[0].outTangent, clip.tracks[0].curve!.postWrapMode));
        Assert.Equal(new[] { "#FFFFFFFF", "a b" }, clip.tracks[1].values.Select(v => v.value));
    }

    /// <summary>
    /// A null result, rather than the same text, marks XML that is not converted.
    /// </summary>
    [Fact]
    public void Other_XML_is_left_alone() => Assert.Null(ContentFiles.Rewrite("<Body><Row/></Body>", "Item_Data.xml", out _));
}
