namespace Engine.Tests.Content.B;

public sealed class ProbeTwin : Engine.Component { }
