/*
 * Checks ContentWriter.Canonical, which rewrites a prefab or settings text into one fixed
 * spelling. The Rewrites table pairs inputs with their exact output, and each output is fed back
 * in to show that a second pass changes nothing. A round trip loads an original and its canonical
 * form through Engine.Resources and compares the two trees as text built by Describe and Value.
 * The last theory holds the writer and the loader to the same refusals.
 */
using System.Text;
using Xunit;

namespace Engine.Tests.Content;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// Engine.Resources and the log sink are shared by the whole process.
/// </summary>
[Collection("engine")]
public sealed class ContentWriterTests : IDisposable
{
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    private static string Canonical(string xml, string file = "Units/Hero.prefab.xml") => ContentWriter.Canonical(xml, file);

    /// <summary>
    /// Each row holds a description, an input and the exact output. In the first, name="Hero" goes
    /// because it equals the file name, 007 becomes 7, and #FFFFFFFF loses its opaque alpha while
    /// #FF000080 keeps its 80. Inside an Override a count of 0 stays, since leaving it out would
    /// mean keeping the inherited value. Empty list items stay as well, because dropping one would
    /// shorten the list. The blank line closing each expected text stands for one final newline.
    /// </summary>
    public static TheoryData<string, string, string> Rewrites => new()
    {
        {
            "fields in declaration order, defaults and the default name left out, one spelling per value",
            """<Template format="2" name="Hero" position="0, 0, 0" scale="2 2 2.0"><Component type="ProbeUnit"><title></title><speed>1.50</speed><count>007</count><alive>false</alive><tint>#ff000080</tint><shade>#FFFFFFFF</shade><spot>1,2, 3</spot></Component></Template>""",
            """
            <Template format="2" scale="2 2 2">
              <Component type="ProbeUnit">
                <count>7</count>
                <speed>1.5</speed>
                <spot>1 2 3</spot>
                <tint>#FF000080</tint>
                <shade>#FFFFFF</shade>
              </Component>
            </Template>

            """
        },
        {
            "object attributes in one order, components before children, comments kept with their element",
            """<Template format="2"><!-- the body --><Object scale="1 1 1" active="false" name="Body" tag="Untagged"><Object name="Hand"/><Component type="ProbeLabel"/></Object><!-- the brain --><Component type="ProbeUnit"/><!-- last --></Template>""",
            """
            <Template format="2">
              <!-- the brain -->
              <Component type="ProbeUnit"/>
              <!-- the body -->
              <Object name="Body" active="false">
                <Component type="ProbeLabel"/>
                <Object name="Hand"/>
              </Object>
              <!-- last -->
            </Template>

            """
        },
        {
            "records: one-text fields as attributes, defaults inside items left out but every item kept",
            """<Template format="2"><Component type="ProbeUnit"><stats health="1" strength="5"/><party><item health="1"/><item strength="3"/></party><cell x="0" y="2"/><words><item></item></words></Component></Template>""",
            """
            <Template format="2">
              <Component type="ProbeUnit">
                <words>
                  <item/>
                </words>
                <stats strength="5"/>
                <party>
                  <item/>
                  <item strength="3"/>
                </party>
                <cell y="2"/>
              </Component>
            </Template>

            """
        },
        {
            "what changes a base or a placed template keeps values equal to the defaults",
            """<Template format="2" base="Units/Base" tag="Untagged"><Override active="true" path="Body"><Component type="ProbeUnit" enabled="true"><count>0</count></Component></Override><Component type="ProbeUnit"><title></title></Component></Template>""",
            """
            <Template format="2" base="Units/Base" tag="Untagged">
              <Component type="ProbeUnit">
                <title/>
              </Component>
              <Override path="Body" active="true">
                <Component type="ProbeUnit" enabled="true">
                  <count>0</count>
                </Component>
              </Override>
            </Template>

            """
        },
        {
            "settings: defaults from the field initializers, a list equal to its default left out",
            """<Settings type="ProbeSettings" format="2"><kind>Ice</kind><damageFactor>1</damageFactor><qualities><item>1</item><item>2</item><item>3</item><item>4</item><item>5</item><item>6</item></qualities></Settings>""",
            """
            <Settings format="2" type="ProbeSettings">
              <kind>Ice</kind>
            </Settings>

            """
        },
        {
            "curves and step keys as key texts",
            """<Settings format="2" type="AnimationClip"><tracks><item component="ProbeLabel" member="text" values=" 0:a   0.50:'b c' 1:'it''s'"/><item component="ProbeUnit" member="speed" curve="0:0:0:0 1.0:2:inf:0 post=Loop"/></tracks></Settings>""",
            """
            <Settings format="2" type="AnimationClip">
              <tracks>
                <item component="ProbeLabel" member="text" values="0:a 0.5:'b c' 1:'it''s'"/>
                <item component="ProbeUnit" member="speed" curve="0:0 1:2:inf:0 post=Loop"/>
              </tracks>
            </Settings>

            """
        },
    };

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void The_canonical_form_is_one_text_per_meaning(string what, string xml, string expected)
    {
        // The description also picks the file name, so a new settings row must begin with
        // "settings" or "curves", or it is checked under a prefab name.
        var canonical = Canonical(xml, what.StartsWith("settings") || what.StartsWith("curves") ? "Odd.asset.xml" : "Units/Hero.prefab.xml");
        // Raw strings take the line endings of the source file, so a CRLF checkout is brought to
        // the plain newlines the writer emits.
        Assert.Equal(expected.Replace("\r\n", "\n"), canonical);
        Assert.Equal(canonical, Canonical(canonical));
    }

    [Fact]
    public void The_canonical_file_reads_as_the_original_did()
    {
        // Mixes values equal to their defaults (count 0, cell x 0, strength 1) with texts whose
        // spaces matter and with references, so an omission that changed the meaning would show in
        // the comparison.
        const string original = """
            <Template format="2" layer="0" rotation="0 0 90">
              <Component type="ProbeUnit">
                <words><item>b c</item><item> </item></words>
                <title>  spaced  </title>
                <cell x="0" y="4"/>
                <turn>0 90 0</turn>
                <stats strength="1"><notes><item>n</item></notes></stats>
                <partner ref="Body"/>
                <onHit><call method="Hit" target="Body" component="ProbeUnit"/></onHit>
              </Component>
              <Object name="Body"><Component type="ProbeUnit" enabled="false"><count>0</count><kind>Fire</kind></Component></Object>
            </Template>
            """;
        // The copy is canonicalised under the name it is saved as, because the writer compares the
        // root's name with the file name.
        _content.Write("A.prefab.xml", original).Write("B.prefab.xml", Canonical(original, "B.prefab.xml"));
        Assert.Equal(Describe(Engine.Resources.Load<SceneObject>("A")!), Describe(Engine.Resources.Load<SceneObject>("B")!));
    }

    [Theory]
    [InlineData("<Template format=\"2\"><Component type=\"ProbeUnit\"><count>x</count></Component></Template>", "\"x\" is not a Int32 number")]
    [InlineData("<Template format=\"2\"><Component type=\"ProbeUnit\"><cuont>1</cuont></Component></Template>", "ProbeUnit has no field \"cuont\"")]
    [InlineData("<Template format=\"2\"><Component type=\"ProbeUnit\"><stats><strength>1</strength></stats></Component></Template>", "ProbeStats.strength is written as an attribute")]
    [InlineData("<Template format=\"2\"><Component type=\"ProbeUnit\"><count>1</count><count>2</count></Component></Template>", "field \"count\" is set twice")]
    [InlineData("<Template><Object name=\"X\"/></Template>", "declares no format=\"2\"")]
    public void A_file_the_engine_would_refuse_is_refused_by_the_writer_too(string xml, string message)
    {
        Assert.Contains(message, Assert.Throws<ContentException>(() => Canonical(xml)).Message);
        // The same text must also stop the loader; there the exception type is checked, not its
        // message.
        _content.Write("Bad.prefab.xml", xml);
        Assert.Throws<ContentException>(() => Engine.Resources.Load<SceneObject>("Bad"));
    }

    /// <summary>Names, attributes, components and every field value of a tree, as text.</summary>
    private static string Describe(SceneObject o)
    {
        var sb = new StringBuilder();
        // Depth first, parent before children, so the order of children is compared along with
        // their content.
        void Walk(Transform t, string indent)
        {
            var so = t.sceneObject;
            // The root's name is left blank because it comes from the file, A for one tree and B
            // for the other.
            sb.Append($"{indent}{(t.parent == null ? "" : so.name)} {so.tag} {so.layer} {so.activeSelf} {Value(t.localPosition)} {Value(t.localRotation)} {Value(t.localScale)}\n");
            foreach (var c in so.GetComponents<Component>())
            {
                // A component that is not a Behaviour has no enabled flag and prints nothing in
                // its place.
                sb.Append($"{indent}  {c.GetType().Name} {(c as Behaviour)?.enabled}\n");
                foreach (var f in FieldRules.DataFields(c.GetType())) sb.Append($"{indent}    {f.Name}={Value(f.GetValue(c))}\n");
            }
            foreach (var child in t.Children()) Walk(child, indent + "  ");
        }
        Walk(o.transform, "");
        return sb.ToString();
    }

    /// <summary>
    /// The arms are tried in order, so strings must come before IEnumerable or they would be listed
    /// character by character. A component on the root prints as "root", since the two files name
    /// their roots differently. Floats use a round-trip format in the invariant culture, so small
    /// differences show. Structs and Serializable classes are opened into their public fields: a
    /// ProbeCell with y 4 gives {x=0,y=4}. Without that, a class lacking its own ToString would
    /// print its type name and hide differing contents.
    /// </summary>
    private static string Value(object? v) => v switch
    {
        null => "null",
        EngineObject eo => (eo is Component c && c.transform.parent == null ? "root" : eo.name) + ":" + eo.GetType().Name,
        float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        string s => "'" + s + "'",
        System.Collections.IEnumerable e => "[" + string.Join(",", e.Cast<object?>().Select(Value)) + "]",
        EventBindingBase b => "calls " + string.Join(",", b.calls.Select(c => c.method + "@" + Value(c.target))),
        _ when !v.GetType().IsPrimitive && !v.GetType().IsEnum && (v.GetType().IsValueType || v.GetType().IsDefined(typeof(SerializableAttribute), false)) =>
            "{" + string.Join(",", v.GetType().GetFields().Select(f => f.Name + "=" + Value(f.GetValue(v)))) + "}",
        _ => v.ToString() ?? "",
    };
}
