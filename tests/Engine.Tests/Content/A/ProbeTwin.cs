namespace Engine.Tests.Content.A;

public sealed class ProbeTwin : Engine.Component { }
