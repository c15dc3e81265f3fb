using Xunit;

namespace Engine.Tests;

/// <summary>Tests that drive the engine's shared state run one at a time.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection { }
