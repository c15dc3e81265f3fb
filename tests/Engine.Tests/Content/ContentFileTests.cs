/*
 * Writes template, scene and settings files as XML into a temporary content directory, loads them
 * through Engine.Resources or Scenes, and checks what comes out. Good files are compared value by
 * value, by identity where they hold references, and through ProbeUnit.Log, a static list that
 * shows which components woke and in what order. Faulty files must throw a ContentException that
 * names file, line and element. Loading gives an inert template that later loads share, and
 * Instantiate makes the live copy. The shared collection runs the tests one at a time, since they
 * work on the same static state.
 */
using Xunit;

namespace Engine.Tests.Content;

[Collection("engine")]
public sealed class ContentFileTests : IDisposable
{
    private readonly TempContent _content = new();

    /// <summary>
    /// The log is static and outlives a test, so entries of an earlier test are dropped first.
    /// </summary>
    public ContentFileTests() => ProbeUnit.Log.Clear();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Sets fields of many kinds in one template. Attributes of an object element set the object
    /// and its transform; child elements of a component set the fields they are named after. A ref
    /// is a path of object names below the root, a call target of "." means the root itself, and an
    /// asset is a content name without its file ending, so a test that loads this must write
    /// Notes.txt too. Numbers in a vector may be split by spaces or commas.
    /// </summary>
    private const string Hero = """
        <Template format="2" tag="Player" layer="3" position="1 2 3" rotation="0 0 90" scale="2 2 2">
          <Component type="ProbeUnit">
            <count>7</count>
            <big>-9000000000</big>
            <speed>1.5</speed>
            <ratio>2.25e-3</ratio>
            <title>  Sir Hero  </title>
            <alive>true</alive>
            <kind>Fire</kind>
            <flags>Fly, Swim</flags>
            <offset>1 -2</offset>
            <spot>1, 2, 3</spot>
            <turn>0 90 0</turn>
            <tint>#FF000080</tint>
            <shade>0 0.5 1</shade>
            <area>0 0 10 20</area>
            <numbers><item>3</item><item>1</item></numbers>
            <words><item>a</item><item>b c</item></words>
            <stats strength="5"><notes><item>n</item></notes></stats>
            <party><item health="4"/></party>
            <cell x="2" y="5"/>
            <friend ref="Body"/>
            <friendTransform ref="Body/Hand"/>
            <partner ref="Body"/>
            <text asset="Notes"/>
            <secret>11</secret>
            <onHit>
              <call target="Body" component="ProbeUnit" method="Hit"/>
              <call target="Body" component="ProbeUnit" method="Say" argument="hello"/>
            </onHit>
            <onScore><call target="." component="ProbeUnit" method="Add"/></onScore>
          </Component>
          <Object name="Body" active="false">
            <Component type="ProbeUnit" enabled="false"/>
            <Object name="Hand"/>
          </Object>
        </Template>
        """;

    [Fact]
    public void A_template_file_sets_every_kind_of_value()
    {
        _content.Write("Notes.txt", "note text").Write("Units/Hero.prefab.xml", Hero);

        var hero = Engine.Resources.Load<SceneObject>("Units/Hero")!;
        var u = hero.GetComponent<ProbeUnit>()!;
        var body = hero.transform.Find("Body")!;

        // The XML gives the root no name, so it takes the one of its file.
        Assert.Equal(("Hero", "Player", 3), (hero.name, hero.tag, hero.layer));
        Assert.Equal(new Vector3(1, 2, 3), hero.transform.localPosition);
        // Angles pass through a quaternion, hence the tolerance.
        Assert.Equal(90f, hero.transform.localEulerAngles.z, 3);
        Assert.Equal(new Vector3(2, 2, 2), hero.transform.localScale);
        Assert.Equal((7, -9000000000L, 1.5f, 2.25e-3, "  Sir Hero  ", true), (u.count, u.big, u.speed, u.ratio, u.title, u.alive));
        Assert.Equal((ProbeKind.Fire, ProbeFlags.Fly | ProbeFlags.Swim), (u.kind, u.flags));
        Assert.Equal((new Vector2(1, -2), new Vector3(1, 2, 3)), (u.offset, u.spot));
        Assert.Equal(90f, u.turn.eulerAngles.y, 3);
        Assert.Equal("#FF000080", u.tint.ToHtml());
        // Three numbers make an opaque colour: alpha defaults to 1.
        Assert.Equal(new Color(0, 0.5f, 1, 1), u.shade);
        Assert.Equal(new Rect(0, 0, 10, 20), u.area);
        Assert.Equal(new[] { 3, 1 }, u.numbers);
        Assert.Equal(new[] { "a", "b c" }, u.words);
        // Strength comes from an attribute and notes from a child element; health is left out and
        // keeps its default of 1. The party item below is the reverse case, with strength left
        // out.
        Assert.Equal((5, 1, "n"), (u.stats.strength, u.stats.health, u.stats.notes.Single()));
        Assert.Equal((1, 4), (u.party.Single().strength, u.party.Single().health));
        Assert.Equal((2, 5), (u.cell.x, u.cell.y));
        Assert.Same(body.sceneObject, u.friend);
        Assert.Same(body.Find("Hand"), u.friendTransform);
        Assert.Same(body.GetComponent<ProbeUnit>(), u.partner);
        Assert.Equal("note text", u.text!.text);
        Assert.Equal(11, u.Secret);
        Assert.False(body.sceneObject.activeSelf);
        Assert.False(body.GetComponent<ProbeUnit>()!.enabled);
        // Loading only records the two calls; they run on Invoke.
        Assert.Equal(2, u.onHit.calls.Count);
    }

    [Fact]
    public void A_loaded_template_is_inert_and_instantiates_as_a_clone_with_remapped_references()
    {
        _content.Write("Notes.txt", "x").Write("Units/Hero.prefab.xml", Hero);

        var hero = Engine.Resources.Load<SceneObject>("Units/Hero")!;
        // A template stays out of the scene: Find does not see it, and no Awake or OnEnable has
        // run.
        Assert.True(hero.isTemplateObject);
        Assert.Null(SceneObject.Find("Hero"));
        Assert.Empty(ProbeUnit.Log);

        var copy = EngineObject.Instantiate(hero);
        var u = copy.GetComponent<ProbeUnit>()!;
        var body = copy.transform.Find("Body")!;
        Assert.Equal("Hero(Clone)", copy.name);
        // Awake already prints its partner, so references are set before it runs. Body is inactive
        // in the file and therefore logs nothing here.
        Assert.Equal(new[] { "Hero(Clone).Awake partner=Body", "Hero(Clone).OnEnable" }, ProbeUnit.Log);
        Assert.Same(body.GetComponent<ProbeUnit>(), u.partner);

        ProbeUnit.Log.Clear();
        // The calls reach Body although it is inactive and its component disabled.
        u.onHit.Invoke();
        u.onScore.Invoke(5);
        Assert.Equal(new[] { "Body.Hit", "Body.Say hello" }, ProbeUnit.Log);
        // The onScore call has no argument in the file, so Add receives the 5 given to Invoke: 7 +
        // 5 = 12. The template still has 7, so the copy's fields are its own.
        Assert.Equal(12, u.count);
        Assert.Equal(7, hero.GetComponent<ProbeUnit>()!.count);
    }

    [Fact]
    public void A_component_type_loads_as_that_component_of_the_template()
    {
        _content.Write("Notes.txt", "x").Write("Units/Hero.prefab.xml", Hero);

        var u = Engine.Resources.Load<ProbeUnit>("Units/Hero")!;
        Assert.Same(Engine.Resources.Load<SceneObject>("Units/Hero"), u.sceneObject);
        // The template exists but has no ProbeLabel, which gives null and not an exception.
        Assert.Null(Engine.Resources.Load<ProbeLabel>("Units/Hero"));
        Assert.Equal("Hero(Clone)", EngineObject.Instantiate(u).name);
        // Listed names carry no file ending, and the type filter leaves out the text asset.
        Assert.Equal(new[] { "Units/Hero" }, Engine.Resources.List("Units", typeof(ProbeUnit)));
        Assert.Equal(new[] { "Notes", "Units/Hero" }, Engine.Resources.List("", typeof(IAsset)));
    }

    [Fact]
    public void A_template_reloads_after_the_host_is_reset()
    {
        _content.Write("Notes.txt", "x").Write("Units/Hero.prefab.xml", Hero);
        var first = Engine.Resources.Load<SceneObject>("Units/Hero")!;
        // A new Host invalidates objects made under the old one: first now converts to false, and
        // the next load must build the template afresh instead of handing out the dead one.
        _ = new Host();
        Assert.False(first);
        Assert.True(Engine.Resources.Load<SceneObject>("Units/Hero"));
    }

    [Fact]
    public void A_placed_template_takes_its_overrides_and_the_original_stays_as_it_was()
    {
        _content.Write("Weapon.prefab.xml", """
            <Template format="2">
              <Object name="Blade">
                <Component type="ProbeLabel"><text>plain</text></Component>
                <Component type="ProbeUnit"><count>1</count><title>blade</title></Component>
              </Object>
              <Object name="Hilt"/>
            </Template>
            """);
        // An override finds its object by the name it has in Weapon, Blade, while the ref below
        // uses the new name Edge, so overrides are applied before refs are resolved.
        _content.Write("Knight.prefab.xml", """
            <Template format="2">
              <Instance template="Weapon" name="Sword" position="0 1 0">
                <Override path="Blade" name="Edge" tag="Sharp">
                  <Component type="ProbeUnit"><count>9</count></Component>
                </Override>
                <Override path="Hilt" active="false"/>
              </Instance>
              <Component type="ProbeUnit"><partner ref="Sword/Edge"/></Component>
            </Template>
            """);

        var knight = Engine.Resources.Load<SceneObject>("Knight")!;
        var sword = knight.transform.Find("Sword")!;
        var edge = sword.Find("Edge")!.GetComponent<ProbeUnit>()!;
        Assert.Equal(new Vector3(0, 1, 0), sword.localPosition);
        // The override sets only count; title keeps the value from Weapon.
        Assert.Equal((9, "blade", "Sharp"), (edge.count, edge.title, edge.tag));
        Assert.Equal("plain", edge.GetComponent<ProbeLabel>()!.text);
        Assert.False(sword.Find("Hilt")!.sceneObject.activeSelf);
        Assert.Same(edge, knight.GetComponent<ProbeUnit>()!.partner);

        // Overrides must land on the placed copy: Weapon itself still has count 1 and the default
        // tag.
        var blade = Engine.Resources.Load<SceneObject>("Weapon")!.transform.Find("Blade")!;
        Assert.Equal((1, "Untagged"), (blade.GetComponent<ProbeUnit>()!.count, blade.sceneObject.tag));
    }

    [Fact]
    public void A_template_may_name_itself_as_an_asset()
    {
        // The spawn field points back to the template being loaded, so the load must resolve it to
        // the object under construction instead of starting again. Placing a template inside
        // itself is a different matter and fails, as a row of Faults shows.
        _content.Write("Seed.prefab.xml", """
            <Template format="2"><Component type="ProbeUnit"><spawn asset="Seed"/></Component></Template>
            """);
        var seed = Engine.Resources.Load<ProbeUnit>("Seed")!;
        Assert.Same(seed, seed.spawn);
        Assert.Same(seed, Engine.Resources.Load<ProbeUnit>("Seed"));
    }

    [Fact]
    public void A_scene_file_builds_the_whole_tree_before_awake_runs_in_tree_order()
    {
        // The two partners point at each other across the tree, and First refers forwards to an
        // object that comes later in the file, so refs can be resolved only once the objects
        // exist. In a scene a path starts with the name of a root object.
        _content.Write("Scenes/Field.xml", """
            <Scene format="2">
              <Object name="First">
                <Component type="ProbeUnit"><partner ref="Second/Child"/></Component>
                <Object name="Hidden" active="false"><Component type="ProbeUnit"/></Object>
              </Object>
              <Object name="Second">
                <Object name="Child"><Component type="ProbeUnit"><partner ref="First"/></Component></Object>
              </Object>
            </Scene>
            """);

        Assert.True(Scenes.Exists("Field"));
        Assert.False(Scenes.Exists("../Field"));
        var scene = Scenes.LoadSceneNow("Field");

        Assert.Equal(new[] { "First", "Second" }, scene.GetRootObjects().Select(o => o.name));
        // Awake and OnEnable run as a pair for one component before the next in tree order gets
        // its turn. Hidden is inactive and logs nothing.
        Assert.Equal(new[] { "First.Awake partner=Child", "First.OnEnable", "Child.Awake partner=First", "Child.OnEnable" }, ProbeUnit.Log);
        Assert.NotNull(SceneObject.Find("Child"));
    }

    [Fact]
    public void A_scene_registered_in_code_stands_in_for_its_file_until_it_is_dropped()
    {
        _content.Write("Scenes/Field.xml", """
            <Scene format="2">
              <Object name="FromFile"/>
            </Scene>
            """);
        // The registered builder wins although a file of that name exists.
        Scenes.Register("Field", _ => new SceneObject("FromCode"));
        Assert.Equal(["FromCode"], Scenes.LoadSceneNow("Field").GetRootObjects().Select(o => o.name));

        Assert.True(Scenes.Unregister("Field"));
        // The second call finds nothing left to remove and says so with false.
        Assert.False(Scenes.Unregister("Field"));
        Assert.Equal(["FromFile"], Scenes.LoadSceneNow("Field").GetRootObjects().Select(o => o.name));
    }

    [Fact]
    public void A_settings_asset_loads_by_name_with_defaults_for_fields_the_file_leaves_out()
    {
        // The file leaves out damageFactor, which must then read 1, the default of the type; the
        // asset's name is taken from the file name.
        _content.Write("Settings/Hard.asset.xml", """
            <Settings format="2" type="ProbeSettings">
              <enemyFactor>1.5</enemyFactor>
              <qualities><item>6</item></qualities>
              <kind>Ice</kind>
            </Settings>
            """);

        var hard = Engine.Resources.Load<ProbeSettings>("Settings/Hard")!;
        Assert.Equal(("Hard", 1.5f, 1f, ProbeKind.Ice), (hard.name, hard.enemyFactor, hard.damageFactor, hard.kind));
        Assert.Equal(new[] { 6 }, hard.qualities);
        // Asking for a base type gives the same instance, while an unrelated settings type gives
        // null.
        Assert.Same(hard, Engine.Resources.Load<SettingsAsset>("Settings/Hard"));
        Assert.Null(Engine.Resources.Load<OtherSettings>("Settings/Hard"));
        // The longest ending owns the file: it is a settings asset, not a text.
        Assert.Null(Engine.Resources.Load<TextAsset>("Settings/Hard.asset"));
    }

    public static TheoryData<string, int, string, string> Faults => new()
    {
        { "<Template format=\"2\"><Component type=\"NoSuchType\"/></Template>", 1, "Component", "unknown Component type \"NoSuchType\"" },
        { "<Template format=\"2\">\n<Component type=\"Engine.RectTransform\"/></Template>", 2, "Component", "unknown Component type \"Engine.RectTransform\"" },
        { "<Template format=\"2\">\n<Component type=\"ProbeUnit\">\n<cuont>1</cuont></Component></Template>", 3, "cuont", "ProbeUnit has no field \"cuont\"" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\">\n\n<count>seven</count></Component></Template>", 3, "count", "\"seven\" is not a Int32 number" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><kind>Water</kind></Component></Template>", 1, "kind", "is not one of None, Fire, Ice" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><kind>1</kind></Component></Template>", 1, "kind", "\"1\" is not one of" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><spot>1 2</spot></Component></Template>", 1, "spot", "three numbers" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><hidden>1</hidden></Component></Template>", 1, "hidden", "has no field \"hidden\"" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><skipped>1</skipped></Component></Template>", 1, "skipped", "has no field \"skipped\"" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\">\n<partner ref=\"Body\"/></Component></Template>", 2, "partner", "no object \"Body\" below the root" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><partner ref=\"Nobody\"/></Component><Object name=\"X\"/></Template>", 1, "partner", "no object \"Nobody\"" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><friend ref=\"Nobody\"/></Component>\n<Object name=\"Kid\"><Component type=\"ProbeUnit\"><partner ref=\"Nope\"/></Component></Object></Template>", 1, "friend", "no object \"Nobody\"" },
        { "<Template format=\"2\"><Object name=\"Kid\"/><Component type=\"ProbeUnit\"><partner ref=\"Kid\"/></Component></Template>", 1, "partner", "has no ProbeUnit" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><text asset=\"Missing\"/></Component></Template>", 1, "text", "no TextAsset asset \"Missing\"" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><partner/></Component></Template>", 1, "partner", "is set with ref=" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><plain><value>1</value></plain></Component></Template>", 1, "plain", "NotARecord is not a [Serializable] record" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><words><word>a</word></words></Component></Template>", 1, "word", "expected <item>" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\">\n<onHit><call target=\".\" component=\"ProbeUnit\" method=\"Jump\"/></onHit></Component></Template>", 2, "call", "ProbeUnit has no public method \"Jump\"" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><onHit><call target=\".\" component=\"ProbeUnit\" method=\"Add\" argument=\"x\"/></onHit></Component></Template>", 1, "call", "no overload of ProbeUnit.Add takes the argument \"x\"" },
        { "<Template format=\"2\"><Component type=\"ProbeUnit\"><onHit><call target=\".\" component=\"ProbeUnit\" method=\"Add\"/></onHit></Component></Template>", 1, "call", "ProbeUnit.Add needs an argument" },
        { "<Template format=\"2\">\n  <Object nmae=\"X\"/></Template>", 2, "Object", "unknown attribute \"nmae\"" },
        { "<Template format=\"2\"><Object/></Template>", 1, "Object", "needs a name attribute" },
        { "<Template format=\"2\"><Object name=\"a/b\"/></Template>", 1, "Object", "must be non-empty, not" },
        { "<Template format=\"2\"><Thing/></Template>", 1, "Thing", "expected <Component>, <Object> or <Instance>" },
        { "<Template format=\"2\"><Instance template=\"Nowhere\"/></Template>", 1, "Instance", "no template \"Nowhere\"" },
        { "<Template format=\"2\">\n<Instance template=\"Bad\"/></Template>", 2, "Instance", "template \"Bad\" would contain itself" },
        { "<Template format=\"2\"><Object name=\"X\" layer=\"top\"/></Template>", 1, "Object", "\"top\" is not a Int32 number" },
        { "<Scene format=\"2\"/>", 1, "Scene", "the root element must be <Template>" },
        { "<Template format=\"2\">\n\n<Object name=\"X\"></Template>", 3, "", "not well-formed XML" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_template_stops_the_load_naming_file_line_and_element(string xml, int line, string element, string message)
    {
        _content.Write("Bad.prefab.xml", xml);
        var e = Assert.Throws<ContentException>(() => Engine.Resources.Load<SceneObject>("Bad"));
        // The path starts in a temporary directory, so only its end is known here.
        Assert.EndsWith("Bad.prefab.xml", e.file);
        Assert.Equal((line, element), (e.line, e.element));
        Assert.Contains(message, e.Message);
        // The prefix keeps its form for XML that cannot be parsed, with nothing between the angle
        // brackets.
        Assert.StartsWith($"{e.file}:{line}: <{element}>: ", e.Message);
        // Looks for leftover transforms: a failed load must take down the objects it had already
        // built.
        Assert.Empty(EngineObject.FindObjectsOfTypeAll(typeof(Transform)));
    }

    [Fact]
    public void A_fault_in_a_placed_template_names_that_template_file()
    {
        _content.Write("Inner.prefab.xml", "<Template format=\"2\">\n<Component type=\"ProbeUnit\"><count>x</count></Component></Template>");
        _content.Write("Outer.prefab.xml", "<Template format=\"2\"><Instance template=\"Inner\"/></Template>");
        var e = Assert.Throws<ContentException>(() => Engine.Resources.Load<SceneObject>("Outer"));
        Assert.EndsWith("Inner.prefab.xml", e.file);
        Assert.Equal(2, e.line);
    }

    /// <summary>
    /// ProbeUnit is known as a component type but not as a settings type, so the first row shows
    /// that the lookup is limited to the kind the file asks for.
    /// </summary>
    [Theory]
    [InlineData("<Settings format=\"2\" type=\"ProbeUnit\"/>", "unknown SettingsAsset type \"ProbeUnit\"")]
    [InlineData("<Settings format=\"2\" type=\"ProbeSettings\"><qualities><item>1.5</item></qualities></Settings>", "\"1.5\" is not a Int32 number")]
    [InlineData("<Settings format=\"2\"/>", "needs a type attribute")]
    public void A_faulty_settings_asset_stops_the_load(string xml, string message)
    {
        _content.Write("Odd.asset.xml", xml);
        var e = Assert.Throws<ContentException>(() => Engine.Resources.Load<ProbeSettings>("Odd"));
        Assert.Contains(message, e.Message);
        Assert.Contains("Odd.asset.xml:1:", e.Message);
    }
}
