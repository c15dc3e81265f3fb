using Xunit;

namespace Game.Tests;

/// <summary>Tests that touch static engine and game state (content folder, preferences, caches) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
