/*
 * Checks the registry that turns a type name in a content file into a type and back. The lookups
 * rest on the module initializer in ContentTypesSetup, which registers this assembly's types, and
 * the registry is static, so what one test adds stays there for the others. A name has to match
 * its registered spelling and fit the base type asked for.
 */
using Xunit;

namespace Engine.Tests.Content;

/// <summary>
/// Internal, so registering the assembly passes it over and the clash test can be the one to
/// register it.
/// </summary>
[ContentName("RenamedProbe")]
internal sealed class NamedProbe : Component { }

public sealed class ContentTypesTests
{
    [Theory]
    [InlineData("ProbeUnit", typeof(ProbeUnit))]
    [InlineData("Transform", typeof(Transform))]
    [InlineData("RectTransform", typeof(RectTransform))]
    public void Registered_names_resolve_to_their_type(string name, Type expected)
    {
        Assert.Equal(expected, ContentTypes.Resolve(name, typeof(Component)));
        Assert.Equal(name, ContentTypes.NameOf(expected));
    }

    /// <summary>
    /// ProbeSettings is a real type but no Component, and the base type Component does not count as
    /// fitting itself.
    /// </summary>
    [Theory]
    [InlineData("Engine.Tests.Content.ProbeUnit", "unknown Component type \"Engine.Tests.Content.ProbeUnit\"")]
    [InlineData("ProbeSettings", "unknown Component type \"ProbeSettings\"")]
    [InlineData("Component", "unknown Component type \"Component\"")]
    [InlineData("probeunit", "unknown Component type \"probeunit\"")]
    [InlineData("NotARecord", "unknown Component type \"NotARecord\"")]
    public void Full_names_unregistered_and_unfitting_names_are_errors(string name, string message) =>
        Assert.StartsWith(message, Assert.Throws<ArgumentException>(() => ContentTypes.Resolve(name, typeof(Component))).Message);

    [Fact]
    public void A_second_type_of_a_taken_name_is_refused_at_registration_and_a_content_name_settles_it()
    {
        ContentTypes.Register(typeof(A.ProbeTwin));
        var e = Assert.Throws<InvalidOperationException>(() => ContentTypes.Register(typeof(B.ProbeTwin), typeof(NamedProbe)));
        Assert.Contains("\"ProbeTwin\" is taken by Engine.Tests.Content.A.ProbeTwin", e.Message);
        // All or none: the type listed after the clash was not registered either.
        Assert.Null(ContentTypes.NameOf(typeof(NamedProbe)));
        Assert.Equal(typeof(A.ProbeTwin), ContentTypes.Resolve("ProbeTwin", typeof(Component)));

        ContentTypes.Register(typeof(NamedProbe));
        Assert.Equal(typeof(NamedProbe), ContentTypes.Resolve("RenamedProbe", typeof(Component)));
    }

    [Fact]
    public void Registering_an_assembly_skips_types_it_does_not_make_public()
    {
        // Holds in whichever order the tests run: the clash test tries to register this type too,
        // but that attempt is refused.
        Assert.Null(ContentTypes.NameOf(typeof(B.ProbeTwin)));
        Assert.Equal(typeof(PanelProbeSettings), ContentTypes.Resolve("PanelProbeSettings", typeof(SettingsAsset)));
    }
}

public sealed class PanelProbeSettings : SettingsAsset { }
