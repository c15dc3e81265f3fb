/*
 * Passes when the runtime can load the assembly that defines Engine.Vector2.
 */
using Xunit;

namespace Engine.Raylib.Tests;

public class BackendSmokeTests
{
    [Fact]
    public void Backend_assembly_loads() => Assert.NotNull(typeof(Engine.Vector2).Assembly);
}
