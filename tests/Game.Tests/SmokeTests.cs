/*
 * Fails early when the game assembly cannot be loaded at all.
 */
using Xunit;

namespace Game.Tests;

public class SmokeTests
{
    [Fact]
    public void Game_assembly_loads() => Assert.NotNull(typeof(Muro.GameAssembly).Assembly);
}
