using Engine;
using Muro;
using Xunit;

namespace Game.Tests;

/// <summary>What the game's start-up hooks leave in place before the first scene.</summary>
[Collection("engine")]
public sealed class GameStartupTests : IDisposable
{
    public GameStartupTests()
    {
        Log.sink = null;
        _ = new Host();
        ErrorReporter.Reset();
        Startup.Run(typeof(GameAssembly).Assembly);
    }

    public void Dispose() => ErrorReporter.Reset();

    [Fact]
    public void Start_up_installs_the_error_hook_with_the_game_header_and_handler()
    {
        Assert.Equal(GameErrorReportProvider.SendReport, ErrorReporter.reportHandler);
        Assert.Single(ErrorReporter.reportProviders.OfType<GameErrorReportProvider>());
    }
}
