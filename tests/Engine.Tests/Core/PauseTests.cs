/*
 * Checks that Application reports a change of the paused state once, and stays silent when the
 * same state is set again.
 */
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public sealed class PauseTests : IDisposable
{
    private readonly List<bool> _seen = new();

    public PauseTests() => Application.pauseChanged += _seen.Add;

    public void Dispose()
    {
        // This delegate equals the one subscribed in the constructor, having the same list and
        // method, so the removal works.
        Application.pauseChanged -= _seen.Add;
        Application.SetPaused(false);
    }

    [Fact]
    public void Going_to_the_background_and_back_is_told_once_each()
    {
        Application.SetPaused(false);
        Application.SetPaused(true);
        Application.SetPaused(true);
        Assert.True(Application.isPaused);
        Application.SetPaused(false);
        Application.SetPaused(false);

        Assert.Equal([true, false], _seen);
        Assert.False(Application.isPaused);
    }
}
