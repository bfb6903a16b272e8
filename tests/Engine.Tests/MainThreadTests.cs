
/*
 * Checks how asynchronous work started on the engine's main thread comes back to it: on which
 * thread, in which phase and on which frame a wait ends, and what an exception in posted work does
 * to the work behind it. The engine tests start their own TestEngine and step frames by hand, so a
 * wait can be measured as a difference of frame counts. The async lambdas report through captured
 * locals, which stay unset until a continuation has run.
 */
namespace Gobble.Engine.Tests;

public sealed class MainThreadTests
{
    [Fact]
    public void Work_finished_on_another_thread_resumes_on_the_main_thread_in_the_continuation_phase()
    {
        using var engine = TestEngine.Start();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        FramePhase? resumedIn = null;
        // Holds the phase that started last; the continuation copies it, which is how the test
        // learns the phase it ran in.
        FramePhase current = default;
        engine.Runtime.PhaseStarted += p => current = p;
        var background = new TaskCompletionSource();

        engine.Runtime.WithMainThread(async () =>
        {
            await background.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedIn = current;
        });
        // Completing on another thread posts the continuation from there; joining makes the test independent of load.
        var worker = new Thread(background.SetResult);
        worker.Start();
        worker.Join();
        // The worker has ended, yet nothing has resumed: completing the task only queues the
        // continuation until a frame is stepped.
        Assert.Null(resumedOn);
        engine.StepFrames(1);

        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(FramePhase.PostedContinuations, resumedIn);
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_unscaled_waits_do_not()
    {
        using var engine = TestEngine.Start(frameDuration: 0.1f);
        var scheduler = engine.Runtime.Scheduler;
        long? scaledDone = null;
        long? unscaledDone = null;
        engine.Runtime.WithMainThread(async () =>
        {
            await scheduler.Delay(0.5f);
            scaledDone = engine.Runtime.Time.FrameCount;
        });
        engine.Runtime.WithMainThread(async () =>
        {
            await scheduler.DelayUnscaled(TimeSpan.FromSeconds(0.5));
            unscaledDone = engine.Runtime.Time.FrameCount;
        });
        // With frames of 0.1 s a wait of 0.5 s takes five frames. Ten frames at scale 0 add
        // nothing to game time, so the scaled wait ends five frames after the scale returns to 1,
        // at start + 15.
        var start = engine.Runtime.Time.FrameCount;
        engine.Runtime.Time.TimeScale = 0f;
        engine.StepFrames(10);
        Assert.Null(scaledDone);
        Assert.Equal(start + 5, unscaledDone);

        engine.Runtime.Time.TimeScale = 1f;
        engine.StepFrames(5);
        Assert.Equal(start + 15, scaledDone);
    }

    [Fact]
    public void Next_frame_and_wait_until_resume_on_later_frames()
    {
        using var engine = TestEngine.Start();
        var frames = new List<long>();
        var flag = false;
        engine.Runtime.WithMainThread(async () =>
        {
            frames.Add(engine.Runtime.Time.FrameCount);
            await engine.Runtime.Scheduler.NextFrame();
            frames.Add(engine.Runtime.Time.FrameCount);
            await engine.Runtime.Scheduler.WaitUntil(() => flag);
            frames.Add(engine.Runtime.Time.FrameCount);
        });
        engine.StepFrames(3);
        // NextFrame has ended by now, but the condition is still false, so the third entry is
        // missing.
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
        flag = true;
        engine.StepFrames(1);
        Assert.Equal(3, frames.Count);
    }

    [Fact]
    public async Task A_single_shot_completes_once_and_ignores_later_results()
    {
        // Complete tells whether it set the result; the refused false leaves the task's value at
        // true.
        var shot = new SingleShot<bool>();
        Assert.True(shot.Complete(true));
        Assert.False(shot.Complete(false));
        Assert.True(shot.Task.IsCompletedSuccessfully);
        Assert.True(await shot.Task);
    }

    [Fact]
    public void An_error_in_posted_work_is_logged_and_later_work_still_runs()
    {
        using var engine = TestEngine.Start();
        using var log = Log.Capture();
        var ran = false;
        // The failing action goes first, so ran can turn true only if the exception does not stop
        // the queue.
        engine.Runtime.MainThread.Post(() => throw new InvalidOperationException("posted failure"));
        engine.Runtime.MainThread.Post(() => ran = true);
        engine.StepFrames(1);
        Assert.True(ran);
        Assert.Contains(log.Errors, e => e.Contains("posted failure", StringComparison.Ordinal));
    }
}
