/*
 * Drives StartupSteps frame by frame and checks how its queue of named steps advances. Add queues
 * work that runs inside RunFrame, and Await queues a wait on a task that blocks the steps behind
 * it. The budget passed to RunFrame decides how many steps one call gets through, so the tests use
 * 0 or 1 ms for a short frame and 10 seconds for one that finishes.
 */
namespace Qinghe.Desktop.Tests;

public sealed class StartupStepsTests
{
    [Fact]
    public void Steps_run_in_order_and_a_frame_without_time_left_runs_one()
    {
        var ran = new List<string>();
        var steps = new StartupSteps()
            .Add("a", () => ran.Add("a"))
            .Add("b", () => ran.Add("b"))
            .Add("c", () => ran.Add("c"));

        steps.RunFrame(budgetMs: 0);
        Assert.Equal(["a"], ran);
        Assert.Equal(1f / 3f, steps.Progress, 3);

        steps.RunFrame(budgetMs: 10_000);
        Assert.Equal(["a", "b", "c"], ran);
        Assert.True(steps.Done);
        Assert.Equal(2, steps.Frames);
        Assert.Equal(["a", "b", "c"], steps.Finished.Select(s => s.Name));

        steps.RunFrame(budgetMs: 10_000);
        // A call after the last step is not counted as a frame.
        Assert.Equal(2, steps.Frames);
    }

    [Fact]
    public void A_wait_holds_the_steps_after_it_until_its_work_is_done_and_asks_for_the_work_once()
    {
        var work = new TaskCompletionSource();
        int asked = 0;
        bool after = false;
        var steps = new StartupSteps()
            .Await("work", () => { asked++; return work.Task; })
            .Add("after", () => after = true);

        // Two frames pass with the task unfinished, so a wait that called its delegate on every
        // frame would push asked to 2.
        steps.RunFrame(budgetMs: 0);
        steps.RunFrame(budgetMs: 1);
        Assert.False(after);
        Assert.False(steps.Done);

        work.SetResult();
        steps.RunFrame(budgetMs: 10_000);
        Assert.True(after);
        Assert.True(steps.Done);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_wait_for_no_work_passes_at_once()
    {
        bool after = false;
        var steps = new StartupSteps().Await("nothing", () => null).Add("after", () => after = true);
        steps.RunFrame(budgetMs: 10_000);
        Assert.True(after);
    }

    [Fact]
    public void A_failure_on_a_worker_is_thrown_on_the_main_thread_at_its_step()
    {
        var steps = new StartupSteps()
            .Await("pictures", () => Task.Run(() => throw new InvalidDataException("broken.svg")))
            .Add("after", () => Assert.Fail("ran after a failed step"));

        // Waits for the worker with a generous time per frame; the failure comes as itself.
        var error = Assert.Throws<InvalidDataException>(() =>
        {
            // The cap on frames ends the loop if the failure never surfaces, and Assert.Throws
            // then fails. It needs the exact type, so an AggregateException around the error would
            // fail too.
            for (int i = 0; i < 1000 && !steps.Done; i++) steps.RunFrame(budgetMs: 100);
        });
        Assert.Equal("broken.svg", error.Message);
    }
}
