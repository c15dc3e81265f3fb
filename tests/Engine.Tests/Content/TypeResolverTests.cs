/*
 * Checks TypeResolver, which accepts a type's short or full name, where ContentTypes takes the
 * registered name alone. A short name shared by two types is an error that lists both, and the
 * full name settles which is meant.
 */
using Xunit;

namespace Engine.Tests.Content;

public sealed class TypeResolverTests
{
    [Theory]
    [InlineData("ProbeUnit", typeof(ProbeUnit))]
    [InlineData("Engine.Tests.Content.ProbeUnit", typeof(ProbeUnit))]
    [InlineData("Engine.Tests.Content.A.ProbeTwin", typeof(A.ProbeTwin))]
    [InlineData("Transform", typeof(Transform))]
    public void Names_resolve_short_or_full(string name, Type expected) =>
        Assert.Equal(expected, TypeResolver.Resolve(name, typeof(Component)));

    /// <summary>
    /// ProbeSettings exists but is no Component, so it is reported as unknown, just like a name in
    /// the wrong case.
    /// </summary>
    [Theory]
    [InlineData("ProbeTwin", "ambiguous type name \"ProbeTwin\": Engine.Tests.Content.A.ProbeTwin, Engine.Tests.Content.B.ProbeTwin")]
    [InlineData("ProbeSettings", "unknown Component type \"ProbeSettings\"")]
    [InlineData("Component", "unknown Component type \"Component\"")]
    [InlineData("probeunit", "unknown Component type \"probeunit\"")]
    public void Unknown_ambiguous_and_unfitting_names_are_errors(string name, string message) =>
        Assert.StartsWith(message, Assert.Throws<ArgumentException>(() => TypeResolver.Resolve(name, typeof(Component))).Message);
}
