/*
 * Checks how one prefab file builds on another, through a base attribute or through an Instance
 * placed in a template and changed by Override elements. Each test writes small files into its own
 * temporary folder, loads one by name through Engine.Resources and inspects the resulting tree. A
 * leading minus on a type or name removes the inherited component or child, while other entries
 * add to or change what was inherited. The last theory loads faulty files and expects an error
 * that names the file and line at fault.
 */
using Xunit;

namespace Engine.Tests.Content;

[Collection("engine")]
public sealed class TemplateInheritanceTests : IDisposable
{
    private readonly TempContent _content = new();

    /// <summary>
    /// The log is static and outlives a test, so entries left by earlier ones are dropped here.
    /// </summary>
    public TemplateInheritanceTests() => ProbeUnit.Log.Clear();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The parent file for the tests here. Its friend reference points into its own tree, at
    /// Body/Hand, so the tests can follow that reference through a copy, a rename and a removal.
    /// </summary>
    private const string Base = """
        <Template format="2" tag="Unit" layer="2">
          <Component type="ProbeUnit">
            <count>3</count>
            <title>base</title>
            <friend ref="Body/Hand"/>
          </Component>
          <Component type="ProbeLabel">
            <text>label</text>
          </Component>
          <Object name="Body">
            <Component type="ProbeUnit">
              <count>1</count>
            </Component>
            <Object name="Hand"/>
            <Object name="Shadow"/>
          </Object>
          <Object name="Banner"/>
        </Template>
        """;

    [Fact]
    public void A_derived_template_adds_a_component_removes_a_child_and_overrides_a_field()
    {
        // The Override finds its object by the path it has in the base, Body, and renames it to
        // Torso. The partner reference stands earlier in the file and already uses the new name,
        // so references cannot be resolved until the changes have been made.
        _content.Write("Units/Base.prefab.xml", Base).Write("Units/Archer.prefab.xml", """
            <Template format="2" base="Units/Base" tag="Enemy">
              <Component type="ProbeUnit">
                <count>9</count>
                <partner ref="Torso"/>
              </Component>
              <Component type="-ProbeLabel"/>
              <Object name="-Banner"/>
              <Object name="Quiver">
                <Component type="ProbeLabel">
                  <text>arrows</text>
                </Component>
              </Object>
              <Override path="Body" name="Torso" active="false">
                <Component type="ProbeLabel">
                  <text>added</text>
                </Component>
                <Object name="-Shadow"/>
              </Override>
            </Template>
            """);

        var archer = Engine.Resources.Load<SceneObject>("Units/Archer")!;
        var unit = archer.GetComponent<ProbeUnit>()!;
        var torso = archer.transform.Find("Torso")!;
        // The name comes from the file, the tag from the derived template, and layer 2 from the
        // base because Archer does not set it.
        Assert.Equal(("Archer", "Enemy", 2), (archer.name, archer.tag, archer.layer));
        // Overridden, kept from the base, and references into the base tree pointing at the copy's
        // objects; the file's own references name objects as the file leaves them (renamed "Torso").
        Assert.Equal((9, "base"), (unit.count, unit.title));
        Assert.Same(torso.Find("Hand")!.sceneObject, unit.friend);
        Assert.Same(torso.GetComponent<ProbeUnit>(), unit.partner);
        Assert.Null(archer.GetComponent<ProbeLabel>());
        // Body keeps its first place under its new name, Banner is gone, and the added Quiver goes
        // to the end.
        Assert.Equal(new[] { "Torso", "Quiver" }, archer.transform.Children().Select(c => c.name));
        Assert.Equal(new[] { "Hand" }, torso.Children().Select(c => c.name));
        Assert.False(torso.sceneObject.activeSelf);
        // The override adds a label and does not mention Body's ProbeUnit, so that unit keeps its
        // count of 1.
        Assert.Equal(("added", 1), (torso.GetComponent<ProbeLabel>()!.text, torso.GetComponent<ProbeUnit>()!.count));
        Assert.Equal("arrows", archer.transform.Find("Quiver")!.GetComponent<ProbeLabel>()!.text);

        // The base is untouched.
        var baseUnit = Engine.Resources.Load<SceneObject>("Units/Base")!;
        // The base is inspected after Archer has loaded: a change made to it in place would show
        // as a count of 9 or a missing Banner.
        Assert.Equal((3, "Unit"), (baseUnit.GetComponent<ProbeUnit>()!.count, baseUnit.tag));
        Assert.Equal(new[] { "Body", "Banner" }, baseUnit.transform.Children().Select(c => c.name));
        Assert.NotNull(baseUnit.GetComponent<ProbeLabel>());
        Assert.Empty(_content.errors);
    }

    [Fact]
    public void Bases_chain_and_a_placed_derived_template_takes_overrides_that_add_and_remove()
    {
        // Squad has no base, yet Override is allowed in it because the element sits inside an
        // Instance.
        _content.Write("Units/Base.prefab.xml", Base)
            .Write("Units/Scout.prefab.xml", """<Template format="2" base="Units/Base"><Component type="ProbeUnit"><title>scout</title></Component></Template>""")
            .Write("Units/FastScout.prefab.xml", """<Template format="2" base="Units/Scout"><Component type="ProbeUnit"><speed>4</speed></Component></Template>""")
            .Write("Squad.prefab.xml", """
                <Template format="2">
                  <Instance template="Units/FastScout" name="Lead">
                    <Override path="Body">
                      <Component type="-ProbeUnit"/>
                      <Object name="-Hand"/>
                      <Object name="Flag"/>
                    </Override>
                  </Instance>
                  <Component type="ProbeUnit">
                    <partner ref="Lead"/>
                  </Component>
                </Template>
                """);

        var squad = Engine.Resources.Load<SceneObject>("Squad")!;
        var lead = squad.transform.Find("Lead")!;
        var u = lead.GetComponent<ProbeUnit>()!;
        // One value from each level of the chain: count 3 from Base, the title from Scout and the
        // speed from FastScout. Setting one field leaves the component's other inherited fields
        // alone.
        Assert.Equal((3, "scout", 4f), (u.count, u.title, u.speed));
        // The reference names an object, and the type of the field, ProbeUnit, picks the component
        // on it.
        Assert.Same(u, squad.GetComponent<ProbeUnit>()!.partner);
        Assert.Null(lead.Find("Body")!.GetComponent<ProbeUnit>());
        Assert.Equal(new[] { "Shadow", "Flag" }, lead.Find("Body")!.Children().Select(c => c.name));
        // The removed hand leaves the inherited reference to it dead, not pointing elsewhere.
        Assert.False(u.friend);
    }

    public static TheoryData<string, string, string, int, string> LoadFaults => new()
    {
        // file written, its text, the file the error names, line, message
        { "A", "<Template format=\"2\"\n  base=\"Nowhere\"/>", "A", 2, "no base template \"Nowhere\"" },
        { "A", "<Template format=\"2\" base=\"A\"/>", "A", 1, "base template cycle: A → A" },
        { "A", "<Template format=\"2\" base=\"B\"/>", "B", 3, "base template cycle: A → B → A" },
        { "A", "<Template format=\"2\"><Component type=\"-ProbeUnit\"/></Template>", "A", 1, "only a template with a base or an <Override> removes components" },
        { "A", "<Template format=\"2\"><Object name=\"-Body\"/></Template>", "A", 1, "only a template with a base or an <Override> removes children" },
        { "A", "<Template format=\"2\"><Override path=\"Body\"/></Template>", "A", 1, "only a template with a base has <Override> elements" },
        { "A", "<Template format=\"2\" base=\"Units/Base\"><Component type=\"-Transform\"/></Template>", "A", 1, "transform cannot be removed" },
        { "A", "<Template format=\"2\" base=\"Units/Base\">\n<Object name=\"-Tail\"/></Template>", "A", 2, "has no child \"Tail\" to remove" },
        { "A", "<Template format=\"2\" base=\"Units/Base\"><Override path=\"Body/Tail\"/></Template>", "A", 1, "the base \"Units/Base\" has no object \"Body/Tail\"" },
        { "A", "<Template format=\"2\" base=\"Units/Base\"><Override path=\"Body\"><Component type=\"-Animator\"/></Override></Template>", "A", 1, "object \"Body\" has no Animator to remove" },
        { "A", "<Template>\n</Template>", "A", 1, "declares no format=\"2\"" },
    };

    [Theory]
    [MemberData(nameof(LoadFaults))]
    public void A_bad_base_or_change_stops_the_load_naming_file_and_line(string name, string xml, string faultFile, int line, string message)
    {
        // Written for each row, though just some of them use these files; B closes the longer
        // cycle by naming A as its base.
        _content.Write("Units/Base.prefab.xml", Base)
            .Write("B.prefab.xml", "<Template format=\"2\"\n\n  base=\"A\"/>")
            .Write(name + ".prefab.xml", xml);
        var e = Assert.Throws<ContentException>(() => Engine.Resources.Load<SceneObject>(name));
        // Compared by its ending, so a folder in front of the name does not matter.
        Assert.EndsWith(faultFile + ".prefab.xml", e.file);
        Assert.Equal(line, e.line);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"{e.file}:{line}: ", e.Message);
        // A failed load must not leave its half-built objects behind; a Transform still named A or
        // B would be one of them.
        Assert.DoesNotContain(EngineObject.FindObjectsOfTypeAll(typeof(Transform)), t => t.name is "A" or "B");
    }
}
