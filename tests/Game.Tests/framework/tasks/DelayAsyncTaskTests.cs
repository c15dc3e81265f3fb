/*
 * Checks a task that finishes after a delay in game time and then works out its result on demand.
 * The constructor starts a fresh Host, and the tests move the clock with Step or Run, so progress
 * values come out exact.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Tasks;

[Collection("engine")]
public class DelayAsyncTaskTests
{
    private readonly Host _host;

    public DelayAsyncTaskTests()
    {
        Log.sink = null;
        _host = new Host();
    }

    // Game time follows the time scale: frames are unscaled seconds.
    [Theory]
    [InlineData(1f, 1f, 0, 0f)]
    [InlineData(1f, 1f, 2, 0.5f)]
    [InlineData(1f, 1f, 4, 1f)]
    [InlineData(2f, 1f, 1, 0.5f)]
    [InlineData(2f, 1f, 2, 1f)]
    [InlineData(0f, 1f, 40, 0f)]
    [InlineData(0f, 0f, 0, 1f)]
    [InlineData(1f, -3f, 0, 1f)]
    public void Progress_follows_game_time(float timeScale, float delay, int frames, float progress)
    {
        // Moves the clock off its start first, so progress has to count from the task's
        // construction.
        _host.Step(0.25f);
        Time.timeScale = timeScale;
        var task = new DelayAsyncTask<int>(() => 1, delay);
        for (var i = 0; i < frames; i++) _host.Step(0.25f);
        // At time scale 2, one frame of 0.25 s is 0.5 s of game time, half of a 1 s delay. A delay
        // of zero or less is complete at once, even while time stands still.
        Assert.Equal(progress, task.progress);
        Assert.Equal(progress == 1f, task.finish);
        Assert.Null(task.error);
    }

    [Fact]
    public void The_result_is_computed_once_at_the_first_read_after_the_delay()
    {
        var calls = 0;
        var task = new DelayAsyncTask<string>(() => "r" + ++calls, 0.5f);
        var early = Assert.Throws<InvalidOperationException>(() => task.result);
        Assert.Equal("異步作業尚未完成，讀取結果前請先檢查 finish！", early.Message);
        _host.Run(1f, 0.25f);
        // The delay is over but nothing has been computed: the first read calls the function, and
        // the second returns the kept "r1".
        Assert.Equal(0, calls);
        Assert.Equal("r1", task.result);
        Assert.Equal("r1", task.result);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_missing_result_function_is_refused()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new DelayAsyncTask<int>(null!));
        Assert.Equal("resulter", e.ParamName);
        Assert.StartsWith("結果轉換函式不能為空！", e.Message);
    }
}
