/*
 * Steps a test engine frame by frame and checks how tweens shape values, time their callbacks, and
 * end by completion or by being killed. A tween is given a getter, a setter, an end value and a
 * duration; the tests mostly watch a local variable that the setter writes. Values move only while
 * StepFrames runs, so a number of frames times 0.02 s gives the moment being checked. Kills reach
 * a tween through its id or through the object it belongs to.
 */
using System.Numerics;
using Gobble.Engine.Tweens;

namespace Gobble.Engine.Tests;

public sealed class TweenTests
{
    // Frames of 0.02 s add up without drift, so times land on exact frames.
    private static TestEngine Start(Action<Scene>? build = null) => TestEngine.Start(build, frameDuration: 0.02f);

    [Fact]
    public void A_sequence_plays_appends_after_each_other_joins_alongside_and_callbacks_at_their_point()
    {
        using var engine = Start();
        var tweens = engine.Runtime.Tweens;
        var a = 0f;
        var b = 0f;
        var marks = new List<(string, float)>();
        float Now() => engine.Runtime.Time.TimeSinceStart;
        // Timeline: a runs from 0 to 0.2 s and b joins it from 0 to 0.4 s. The interval starts
        // after the longer of the two and ends at 0.5 s, where the callback and then the
        // completion run.
        tweens.Sequence()
            .Append(tweens.To(() => a, v => a = v, 1f, 0.2f).SetEase(Ease.Linear))
            .Join(tweens.To(() => b, v => b = v, 2f, 0.4f).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .AppendCallback(() => marks.Add(("callback", Now())))
            .OnComplete(() => marks.Add(("complete", Now())));
        var start = Now();

        engine.StepFrames(5); // 0.1 s in
        // Halfway through its 0.2 s, a is at 0.5; b is a quarter of the way to 2, which is also
        // 0.5.
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0.5f, b, 3);
        engine.StepFrames(10); // 0.3 s in
        Assert.Equal(1f, a);
        // b is at 0.3 / 0.4 of 2, so 1.5, while a stays at its end value.
        Assert.Equal(1.5f, b, 3);
        engine.StepFrames(15);
        Assert.Equal(2f, b);
        // Both fall in the same frame, so the list also proves that the callback runs before the
        // completion. Times are taken relative to start because the engine clock need not begin at
        // zero.
        Assert.Equal([("callback", 0.5f), ("complete", 0.5f)], marks.Select(m => (m.Item1, MathF.Round(m.Item2 - start, 3))));
    }

    [Fact]
    public void Killing_by_id_stops_every_tween_with_that_id_and_none_of_their_callbacks_run()
    {
        using var engine = Start();
        var tweens = engine.Runtime.Tweens;
        var owner = new object();
        var calls = new List<string>();
        var x = 0f;
        tweens.To(() => x, v => x = v, 1f, 0.5f).SetId(owner).OnComplete(() => calls.Add("tween"));
        tweens.Sequence().AppendInterval(0.1f).AppendCallback(() => calls.Add("sequence callback")).SetId(owner);
        var other = tweens.To(() => 0f, _ => { }, 1f, 0.1f).SetId("other").OnComplete(() => calls.Add("other"));

        engine.StepFrames(2);
        // The sequence counts as one, whatever it contains, so the result is 2.
        Assert.Equal(2, tweens.Kill(owner));
        var stoppedAt = x;
        // One more second is beyond the end of both killed tweens, so a survivor would have moved
        // x or added a call.
        engine.StepFrames(50);

        Assert.Equal(stoppedAt, x);
        Assert.Equal(["other"], calls);
        Assert.False(tweens.IsTweening(owner));
        Assert.True(other.IsComplete);
    }

    [Fact]
    public void Delays_default_ease_and_curve_eases_shape_the_values()
    {
        using var engine = Start();
        var tweens = engine.Runtime.Tweens;
        var byDefault = 0f;
        var byCurve = 0f;
        var delayed = 0f;
        tweens.To(() => byDefault, v => byDefault = v, 1f, 1f);
        // A curve over 0..2 s of its own time: the tween samples it across its whole span.
        tweens.To(() => byCurve, v => byCurve = v, 1f, 1f).SetEase(AnimationCurve.Linear(0f, 0f, 2f, 1f));
        tweens.To(() => delayed, v => delayed = v, 1f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);

        engine.StepFrames(25); // 0.5 s
        // No ease was set, so the default applies: OutQuad, which at half time gives 1 - 0.5 * 0.5
        // = 0.75.
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, 0.5f), byDefault, 3);
        // Half of the tween is the middle of the curve's 2 s span, which is 0.5; reading the curve
        // at 0.5 s of its own time would give 0.25.
        Assert.Equal(0.5f, byCurve, 3);
        Assert.Equal(0f, delayed, 3);
        engine.StepFrames(13); // 0.76 s
        // 0.76 s less the 0.5 s delay leaves 0.26 s of a 0.5 s tween, so 0.52.
        Assert.Equal(0.52f, delayed, 2);
    }

    [Fact]
    public void A_tween_linked_to_a_destroyed_object_dies_with_it_and_a_destroyed_components_tweens_are_killed()
    {
        GameObject? target = null;
        using var engine = Start(scene => target = new GameObject("t", scene));
        var completed = false;
        // No id or link is set here; the tween is tied to the object through the transform it
        // scales.
        var tween = target!.Transform.DOScale(2f, 1f).OnComplete(() => completed = true);
        var holder = target.AddComponent<Tweener>();
        // Using a component as the id ties the tween to that component's life, so destroying its
        // object kills the tween without a call to Kill.
        var owned = engine.Runtime.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetId(holder);

        engine.StepFrames(5);
        GameObject.Destroy(target);
        // 1.2 s is longer than either tween had left, so one that was still alive would have
        // completed.
        engine.StepFrames(60);

        Assert.True(tween.IsKilled);
        Assert.False(completed);
        Assert.True(owned.IsKilled);
    }

    private sealed class Tweener : Component;

    [Fact]
    public void Unscaled_tweens_run_while_game_time_stands_still()
    {
        using var engine = Start();
        var scaled = 0f;
        var unscaled = 0f;
        engine.Runtime.Tweens.To(() => scaled, v => scaled = v, 1f, 0.2f);
        engine.Runtime.Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.2f).SetUpdate(unscaled: true);
        // Set after both tweens were created, so the pause has to reach tweens already under way.
        // The 20 frames last 0.4 s, twice the unscaled tween's duration.
        engine.Runtime.Time.TimeScale = 0f;
        engine.StepFrames(20);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public async Task A_tween_awaited_as_a_task_completes_true_and_a_killed_one_false()
    {
        using var engine = Start();
        var done = engine.Runtime.Tweens.To(() => Vector3.Zero, _ => { }, Vector3.One, 0.1f).AsTask();
        var killed = engine.Runtime.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetId("k");
        // Taken before the kill, so the kill has to finish a task that is already pending, with
        // false and not with an exception.
        var killedTask = killed.AsTask();
        // 0.2 s completes the first tween but leaves the 1 s one running for the kill.
        engine.StepFrames(10);
        engine.Runtime.Tweens.Kill("k");
        // Checked before the await: no more frames are stepped, so awaiting an unfinished task
        // would hang instead of failing.
        Assert.True(done.IsCompletedSuccessfully);
        Assert.True(await done);
        Assert.True(killedTask.IsCompleted);
        Assert.False(await killedTask);
    }
}
