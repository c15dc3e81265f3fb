/*
 * Declares an empty component that only its namespace tells from the ProbeTwin in
 * Engine.Tests.Content.A.
 */
namespace Engine.Tests.Content.B;

internal sealed class ProbeTwin : Engine.Component { }
