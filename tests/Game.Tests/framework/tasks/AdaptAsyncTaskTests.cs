/*
 * Checks where AdaptAsyncTask takes finish, progress, error and result from: its own function
 * first, then the inner task, then a default. Tests change captured variables between reads, and
 * no Host is needed because the values are worked out when read.
 */
using Muro;
using Xunit;

namespace Game.Tests.Framework.Tasks;

public class AdaptAsyncTaskTests
{
    [Fact]
    public void Made_with_nothing_it_is_a_finished_success()
    {
        var task = new AdaptAsyncTask<int>();
        Assert.True(task.finish);
        Assert.Equal(1f, task.progress);
        Assert.Null(task.error);
        Assert.Equal(0, task.result);
    }

    [Fact]
    public void A_finisher_alone_reports_half_progress_until_it_finishes()
    {
        var done = false;
        var task = new AdaptAsyncTask<string> { finisher = () => done };
        Assert.Equal(0.5f, task.progress);
        done = true;
        Assert.Equal(1f, task.progress);
        // The finisher is asked again at each read, so a finished task can become unfinished.
        done = false;
        Assert.False(task.finish);
    }

    [Fact]
    public void Functions_win_over_the_inner_task_which_fills_the_rest()
    {
        var inner = new AdaptAsyncTask<int> { finisher = () => false, progressor = () => 0.25f };
        // The empty error text comes from errorer and is not treated as missing. Progress and
        // finish fall through to the inner task.
        var task = new AdaptAsyncTask<int>(inner, () => 7) { errorer = () => "" };
        Assert.Equal("", task.error);
        Assert.Equal(0.25f, task.progress);
        Assert.False(task.finish);
        Assert.Equal(7, task.result);
    }

    [Fact]
    public void The_inner_task_error_shows_through_but_never_its_result()
    {
        var inner = new AdaptAsyncTask<int>(null, () => 5) { errorer = () => "NoNetwork" };
        var task = new AdaptAsyncTask<int>(inner);
        Assert.Equal("NoNetwork", task.error);
        // The inner result of 5 is not passed on, so the outer task gives the default of int.
        Assert.Equal(0, task.result);
        Assert.Equal(5, inner.GetResult<int>());
    }
}
