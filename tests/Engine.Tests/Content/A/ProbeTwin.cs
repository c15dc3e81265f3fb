/*
 * Declares an empty component that shares its simple name with one in Engine.Tests.Content.B.
 */
namespace Engine.Tests.Content.A;

internal sealed class ProbeTwin : Engine.Component { }
